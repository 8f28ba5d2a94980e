/*
 * Flattens the month records into numbered rows for the scroller. One counter numbers headings and
 * months alike, so an index belongs to exactly one of the two lists, and a lookup in the other
 * gives null.
 */
using System.Globalization;
using Tavrin.DailyChallenge;

namespace Tavrin.UI.DailyChallenge;

/// <summary>The trophy room's rows in display order: each year's heading before its months, oldest first.</summary>
public sealed class TrophyRoomDataSource
{
    public TrophyRoomDataSource(IEnumerable<TrophyMonth>? trophyMonths)
    {
        var row = 0;
        var lastYear = 0;
        foreach (var month in trophyMonths ?? [])
        {
            if (month is null) continue;
            var year = month.monthId / 100;
            // Relies on months of a year standing together: 202011, 202012, 202101 become heading
            // 0, months 1 and 2, heading 3, month 4.
            if (year != lastYear)
            {
                Years.Add(new TrophyRoomYear(row++, year.ToString(CultureInfo.InvariantCulture)));
                lastYear = year;
            }

            Months.Add(new TrophyRoomMonth(row++, month));
        }
    }

    public List<TrophyRoomYear> Years { get; } = [];

    public List<TrophyRoomMonth> Months { get; } = [];

    public int Count => Years.Count + Months.Count;

    public bool IsIndexYear(int index) => Years.Any(y => y.Index == index);

    public TrophyRoomYear? GetTrophyRoomYear(int index) => Years.FirstOrDefault(y => y.Index == index);

    public TrophyRoomMonth? GetTrophyRoomMonth(int index) => Months.FirstOrDefault(m => m.Index == index);
}
