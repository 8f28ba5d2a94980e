namespace Tavrin.UI.DailyChallenge;

/// <summary>The registry key of each daily-challenge panel: one panel of each type lives on the canvas.</summary>
public enum DailyChallengePanelType
{
    None = 0,
    EventPopUp = 1,
    TrophyPopUp = 2,
    HowToPlayPopUp = 3,
    CalendarPanel = 4,
    TrophyRoomPanel = 5,
    LandscapeWarningPanel = 6,
}
