namespace Quorvel.Metrics.UserAcquisition;

/// <summary>The tracker's own event names: a value's name is the name handed to the strategies.</summary>
public enum UATrackerEvent
{
    AppOpen = 1,
    Registration = 2,
    FTUEComplete = 3,
    GameUpdated = 4,
    Purchase = 5,
    PurchaseFailed = 6,
    PurchaseUnknown = 7,
    PurchaseNotVerified = 8,
    AppsFlyerDeviceTracking = 10,
    DAU = 11,
    Login = 12,
    TutorialComplete = -1000,
    LeveledUp = -999,
}
