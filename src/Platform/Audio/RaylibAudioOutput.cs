using Raylib_cs;

namespace Platform.Audio;

/// <summary>Plays clips through Raylib's audio device. Each clip is turned into a Raylib sound on first play and kept.</summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private bool closed;

    private RaylibAudioOutput()
    {
    }

    public bool IsAvailable => !closed;

    /// <summary>The device, or null when the machine has none (or Raylib's audio cannot be loaded).</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        AlsaErrors.Quieted(Raylib.InitAudioDevice);
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioOutput() : null;
    }

    public void Play(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (closed) return;
        if (!sounds.TryGetValue(clip, out var sound))
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.WavArray);
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            // Kept even when invalid, so a clip Raylib cannot read is tried once only.
            sounds[clip] = sound;
        }

        if (!Raylib.IsSoundValid(sound)) return;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        foreach (var sound in sounds.Values)
            if (Raylib.IsSoundValid(sound)) Raylib.UnloadSound(sound);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
