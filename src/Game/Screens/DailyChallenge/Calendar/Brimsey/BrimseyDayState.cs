namespace Tavrin.UI.DailyChallenge.Calendar.Brimsey;

/// <summary>The look of a calendar day cell. The calendar panel gives only NotAvailable, Playable and CompletedPlayable.</summary>
public enum BrimseyDayState
{
    NotAvailable = 0,
    Unplayable = 1,
    Playable = 2,
    CompletedEventPlayable = 3,
    CompletedPlayable = 4,
    Completed = 5,
    EventPlayable = 6,
    CompletedUnlocked = 7,
    Unlocked = 8,
}
