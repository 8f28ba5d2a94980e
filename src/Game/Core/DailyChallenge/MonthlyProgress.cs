using System.Text.Json.Serialization;
using Tavrin.Board.Score;

namespace Tavrin.DailyChallenge;

/// <summary>One kept month: which days were won and each day's best win. Stored as JSON, fields in this order.</summary>
public sealed class MonthlyProgress
{
    public int monthId;
    public int bronzeTrophyLimit;
    public int silverTrophyLimit;
    public int totalWin;
    public int totalDays;

    /// <summary>Index = day - 1; true when that day's deal was won.</summary>
    public List<bool> dailyProgress = new();

    /// <summary>Index = day - 1; the best win of the day, all zero until won.</summary>
    public List<CurrentGameScore> dailyStats = new();

    [JsonIgnore]
    public int Month => monthId % 100;

    [JsonIgnore]
    public int Year => monthId / 100;
}
