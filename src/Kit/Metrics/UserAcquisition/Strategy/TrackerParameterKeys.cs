/*
 * Keeps the literal event and parameter names used in attribution events behind constants; for
 * example, Tracker's registration by method sends its value under RegistrationMethod.
 */
namespace Quorvel.Metrics.UserAcquisition;

/// <summary>Parameter names of the tracker's events.</summary>
public static class TrackerParameterKeys
{
    public const string AppsFlyerDeviceTrackingEventName = "appsflyer_device_tracking";
    public const string SDKVersion = "UASDKVersion";
    /// <summary>
    /// The text is "registrar", not the constant's own name; Tracker puts a RegistrationMethod
    /// member's name under it.
    /// </summary>
    public const string RegistrationMethod = "registrar";
    public const string EventName = "event_name";
    public const string YELMID = "YELMID";
    public const string AppLoadId = "AppLoadID";
    public const string NewLevel = "newLevel";
    public const string TutorialIdentifier = "tutorialIdentifier";
    public const string ClientDeviceTs = "client_device_ts";
    public const string AppsFlyerSuccess = "af_success";
    public const string AppsFlyerTutorialId = "af_tutorial_id";
    public const string AppsFlyerContent = "af_content";
    public const string TransactionId = "transaction_id";
    public const string GameId = "game_id";
}
