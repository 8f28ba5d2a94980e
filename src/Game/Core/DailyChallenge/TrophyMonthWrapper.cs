namespace Tavrin.DailyChallenge;

/// <summary>The stored form of the trophy months, oldest first.</summary>
public sealed class TrophyMonthWrapper
{
    public List<TrophyMonth> trophyMonths = new();
}
