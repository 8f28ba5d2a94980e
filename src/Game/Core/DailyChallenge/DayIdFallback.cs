namespace Tavrin.DailyChallenge;

/// <summary>Chains the steps of a day search: 0 means "none found, try the next".</summary>
internal static class DayIdFallback
{
    public static int OrElse(this int dayId, Func<int> next) => dayId != 0 ? dayId : next();
}
