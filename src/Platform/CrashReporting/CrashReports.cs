using Platform.Scenes;

namespace Platform.CrashReporting;

/// <summary>
/// The crash-reporting library: the current scene's when it was given one (<see cref="SetSceneService"/>:
/// tests keep their own scene's calls), else the process-wide <see cref="Service"/>, which on the desktop
/// only records.
/// </summary>
public static class CrashReports
{
    private static readonly SceneValues<ICrashReporting> SceneServices = new();
    private static ICrashReporting service = new RecordingCrashReporting();

    public static ICrashReporting Service
    {
        get => Volatile.Read(ref service);
        set => Volatile.Write(ref service, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static ICrashReporting Current => SceneServices.Find(Scene.Current) ?? Service;

    /// <summary>Gives <paramref name="scene"/> a library of its own; null sends it to <see cref="Service"/> again.</summary>
    public static void SetSceneService(Scene scene, ICrashReporting? sceneService) => SceneServices.Set(scene, sceneService);
}
