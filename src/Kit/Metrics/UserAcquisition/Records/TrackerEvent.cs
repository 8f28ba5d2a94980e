/*
 * Numbers game-facing events; 10 to 12 mean other events in UATrackerEvent, so a conversion
 * between the two enums must go by name.
 */
namespace Quorvel.Metrics.UserAcquisition;

/// <summary>The event names of the static facade's callers.</summary>
public enum TrackerEvent
{
    AppOpen = 1,
    Registration = 2,
    FTUEComplete = 3,
    GameUpdated = 4,
    Purchase = 5,
    PurchaseFailed = 6,
    PurchaseUnknown = 7,
    PurchaseNotVerified = 8,
    LevelFiveAchieved = 10,
    LevelTenAchieved = 11,
    LevelTwentyAchieved = 12,
    LevelThirtyAchieved = 13,
    TutorialComplete = -1000,
    LeveledUp = -999,
}
