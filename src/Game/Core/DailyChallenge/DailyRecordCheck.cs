using Tavrin.Utilities.Logging;

namespace Tavrin.DailyChallenge;

/// <summary>
/// Stored daily-challenge records a start must never fail on: a record no month can have (month 13,
/// year 0, a day count or a list that does not fit its month, more won days than days) is dropped and
/// logged, as an unreadable text is.
/// </summary>
internal static class DailyRecordCheck
{
    /// <summary>Puts none in the place of each damaged monthly record, so the others keep their places; true when any was dropped.</summary>
    public static bool DropDamaged(List<MonthlyProgress?> records)
    {
        var dropped = false;
        for (var i = 0; i < records.Count; i++)
        {
            if (records[i] is not { } record || ProblemOf(record) is not { } problem) continue;
            Logger.Warn($"DC Stored monthly progress of month {record.monthId} dropped: {problem}");
            records[i] = null;
            dropped = true;
        }

        return dropped;
    }

    /// <summary>The trophy months that are sound, each after the one before it.</summary>
    public static List<TrophyMonth> DropDamaged(IEnumerable<TrophyMonth?> records)
    {
        var kept = new List<TrophyMonth>();
        foreach (var record in records)
        {
            var problem = record is null ? "the record is empty"
                : ProblemOf(record.monthId, record.totalDays, record.totalWin)
                  ?? (kept.Count > 0 && record.monthId <= kept[^1].monthId ? $"it does not follow month {kept[^1].monthId}" : null);
            if (problem is null) kept.Add(record!);
            else Logger.Warn($"DC Stored trophy month {record?.monthId} dropped: {problem}");
        }

        return kept;
    }

    private static string? ProblemOf(MonthlyProgress record) =>
        ProblemOf(record.monthId, record.totalDays, record.totalWin)
        ?? (record.dailyProgress?.Count != record.totalDays ? $"it has {record.dailyProgress?.Count ?? 0} days of progress for {record.totalDays} days" : null)
        ?? (record.dailyStats is { Count: > 0 } stats && stats.Count != record.totalDays ? $"it has {stats.Count} days of stats for {record.totalDays} days" : null);

    private static string? ProblemOf(int monthId, int totalDays, int totalWin)
    {
        if (!MonthIdHelper.IsValidMonthId(monthId)) return "no calendar has that month";
        var days = MonthIdHelper.GetDaysInMonthForMonthId(monthId);
        if (totalDays != days) return $"it counts {totalDays} days for a month of {days}";
        return totalWin < 0 || totalWin > days ? $"it counts {totalWin} won days" : null;
    }
}
