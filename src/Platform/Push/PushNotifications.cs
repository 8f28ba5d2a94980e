using Platform.Scenes;

namespace Platform.Push;

/// <summary>
/// The push-notification service: the current scene's when it was given one (<see cref="SetSceneService"/>:
/// tests keep their own scene's calls), else the process-wide <see cref="Service"/>, which on the desktop
/// only records.
/// </summary>
public static class PushNotifications
{
    private static readonly SceneValues<IPushNotifications> SceneServices = new();
    private static IPushNotifications service = new RecordingPushNotifications();

    public static IPushNotifications Service
    {
        get => Volatile.Read(ref service);
        set => Volatile.Write(ref service, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static IPushNotifications Current => SceneServices.Find(Scene.Current) ?? Service;

    /// <summary>Gives <paramref name="scene"/> a service of its own; null sends it to <see cref="Service"/> again.</summary>
    public static void SetSceneService(Scene scene, IPushNotifications? sceneService) => SceneServices.Set(scene, sceneService);
}
