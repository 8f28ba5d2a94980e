using Platform.Diagnostics;

using Platform.Scenes;

namespace Platform.Audio;

/// <summary>
/// The process-wide audio output. It starts silent; the desktop host opens the device. Where there is
/// none (CI, a headless machine) sound stays off: a note in the engine log, never an error. A scene may
/// be given an output of its own (<see cref="SetSceneOutput"/>: tests listen to their own scene).
/// </summary>
public static class AudioOutput
{
    private static readonly SceneValues<IAudioOutput> SceneOutputs = new();
    private static IAudioOutput current = SilentAudioOutput.Instance;

    /// <summary>Where sounds go now; tests may install their own.</summary>
    public static IAudioOutput Current
    {
        get => Volatile.Read(ref current);
        set => Volatile.Write(ref current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Where the sounds of <paramref name="scene"/> go: its own output if it was given one, else <see cref="Current"/>.</summary>
    public static IAudioOutput For(Scene scene) => SceneOutputs.Find(scene) ?? Current;

    /// <summary>Gives <paramref name="scene"/> an output of its own; null returns it to <see cref="Current"/>.</summary>
    public static void SetSceneOutput(Scene scene, IAudioOutput? output) => SceneOutputs.Set(scene, output);

    /// <summary>Opens the machine's audio device, or stays silent when there is none. Returns whether sound is on.</summary>
    public static bool OpenDevice() => Open(RaylibAudioOutput.TryOpen);

    /// <summary>Closes the device opened by <see cref="OpenDevice"/>; sound is silent afterwards.</summary>
    public static void CloseDevice()
    {
        var previous = Interlocked.Exchange(ref current, SilentAudioOutput.Instance);
        if (previous is IDisposable device) device.Dispose();
    }

    internal static bool Open(Func<IAudioOutput?> openDevice)
    {
        if (Current.IsAvailable) return true;
        IAudioOutput? device = null;
        try
        {
            device = openDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            EngineLog.Info($"Sound is off: the audio library could not be used ({e.GetType().Name}: {e.Message}).");
            return false;
        }

        if (device is null)
        {
            EngineLog.Info("Sound is off: no audio device.");
            return false;
        }

        Current = device;
        return true;
    }
}
