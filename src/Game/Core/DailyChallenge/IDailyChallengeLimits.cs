namespace Tavrin.DailyChallenge;

/// <summary>The coordinator's values that the keepers copy into new records and ranges.</summary>
public interface IDailyChallengeLimits
{
    int BronzeCupDaysLimit { get; }

    int SilverCupDaysLimit { get; }

    /// <summary>The calendar reaches back two months instead of one.</summary>
    bool ShouldShowPrevious2Month { get; }
}
