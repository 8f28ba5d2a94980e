namespace Tavrin.UI.DailyChallenge.Calendar;

/// <summary>What a calendar warning says: no extra deal left today, or no advert to watch.</summary>
public enum CalendarWarningType
{
    LimitOver = 0,
    RewardedAdNotAvailable = 1,
}
