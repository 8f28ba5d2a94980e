/*
 * Supplies the target names of the strategy's event table. Purchase is also compared after
 * mapping, to decide whether currency, revenue and receipt are added. AppsFlyerDeviceTracking
 * equals its tracker enum name, so it reaches the library unchanged without a table entry.
 */
namespace Quorvel.Metrics.UserAcquisition;

/// <summary>The attribution library's event names.</summary>
public static class AppsFlyerTrackerEvent
{
    public const string AppOpen = "af_app_open";
    public const string CompleteRegistration = "af_complete_registration";
    public const string FTUEComplete = "af_ftue_complete";
    public const string Update = "af_update";
    public const string Purchase = "af_purchase";
    public const string PurchaseFailed = "af_purchase_failed";
    public const string PurchaseUnknown = "af_purchase_unknown";
    public const string PurchaseNotVerified = "af_purchase_not_verified";
    public const string AppsFlyerDeviceTracking = "AppsFlyerDeviceTracking";
    public const string Login = "af_login";
    public const string DAU = "af_dau";
    public const string TutorialCompletion = "af_tutorial_completion";
    public const string LevelAchieved = "af_level_achieved";
}
