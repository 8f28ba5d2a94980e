namespace Tavrin.DailyChallenge;

/// <summary>One day of <see cref="RewardedAdInfo"/>.</summary>
public sealed class RewardedAdDay
{
    public int DayId;
    public int WatchCount;
    public bool IsUnlocked;
}
