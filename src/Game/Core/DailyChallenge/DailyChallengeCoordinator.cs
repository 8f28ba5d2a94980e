using System.Globalization;
using Tavrin.Utilities.Logging;

namespace Tavrin.DailyChallenge;

/// <summary>
/// Turns a day into its deal number from twelve monthly seed lists (line k of a month is day k + 1,
/// in every year). Only what the rules engine needs is here yet; the calendar flow, the won-day
/// records and the lookup of the scene's coordinator come with the daily-challenge flow.
/// </summary>
public class DailyChallengeCoordinator
{
    private readonly List<string>[] lists;
    private int _dcSeed;

    /// <param name="monthTexts">Twelve texts, January first, one deal number per line.</param>
    public DailyChallengeCoordinator(IReadOnlyList<string> monthTexts)
    {
        ArgumentNullException.ThrowIfNull(monthTexts);
        if (monthTexts.Count != 12) throw new ArgumentException($"Twelve monthly seed lists are needed, not {monthTexts.Count}.", nameof(monthTexts));
        lists = monthTexts.Select(text => (text ?? string.Empty).Split('\n').ToList()).ToArray();
        Logger.Info("DC Seed Lists Received");
    }

    /// <summary>The scene's coordinator, or none while there is none.</summary>
    public static DailyChallengeCoordinator? MainCoordinator { get; set; }

    /// <summary>Day id (yyyymmdd) of the daily deal being played or offered.</summary>
    public int ActiveDayId { get; set; }

    /// <summary>The deal number of the day named by <paramref name="seed"/>, minus a day id; the sign is ignored.</summary>
    public int GetDeckFromSeed(int seed)
    {
        var m = Math.Abs((long)seed);
        var monthIndex = (int)(m / 100 % 100) - 1;
        var dayIndex = (int)(m % 100) - 1;
        if (monthIndex is < 0 or >= 12 || dayIndex < 0 || dayIndex >= lists[monthIndex].Count)
            throw new ArgumentOutOfRangeException(nameof(seed), seed, $"No seed list line for day seed {seed}.");
        var line = lists[monthIndex][dayIndex];
        Logger.Info("DC SeedListConnection: s(" + seed + ") l(" + line + ")");
        return int.TryParse(line, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out var number)
            ? number
            : throw new FormatException($"Seed list line \"{line}\" of day seed {seed} is not a decimal integer.");
    }

    /// <summary>Starts the active day's deal: the day seed becomes minus the day id; returns that day's deal number.</summary>
    public int GetSeedForCurrentGame()
    {
        _dcSeed = -ActiveDayId;
        return GetDeckFromSeed(_dcSeed);
    }

    public int GetDCSeed() => _dcSeed;
}
