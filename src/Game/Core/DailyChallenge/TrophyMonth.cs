namespace Tavrin.DailyChallenge;

/// <summary>Days won in one month against its trophy limits: bronze, silver, and gold for every day.</summary>
public sealed class TrophyMonth
{
    public int monthId;
    public int bronzeTrophyLimit;
    public int silverTrophyLimit;
    public int totalWin;
    public int totalDays;
}
