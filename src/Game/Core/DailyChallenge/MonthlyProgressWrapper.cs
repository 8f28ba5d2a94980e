namespace Tavrin.DailyChallenge;

/// <summary>The stored form of the kept months: current, previous, pre-previous.</summary>
public sealed class MonthlyProgressWrapper
{
    public List<MonthlyProgress?> monthlyProgresses = new();
}
