using System.Globalization;
using Tavrin.Utilities.Localization;

namespace Tavrin.DailyChallenge;

/// <summary>Arithmetic of month ids (yyyymm) and day ids (yyyymmdd) of local dates.</summary>
public static class MonthIdHelper
{
    public static int GetMonthIdFromDayId(int dayId) => dayId / 100;

    public static int GetDayFromDayId(int dayId) => dayId % 100;

    public static int GetMonthFromMonthId(int monthId) => monthId % 100;

    public static int GetYearFromMonthId(int monthId) => monthId / 100;

    public static int GetDayIdFromMonthIdAndDayOfMonth(int monthId, int day) => monthId * 100 + day;

    /// <summary>
    /// The day a daily deal's seed stands for: its seed is minus its day id. Unchecked for int.MinValue,
    /// whose day id reads as int.MinValue, a day of no month.
    /// </summary>
    public static int GetDayIdFromSeed(int seed) => (int)Math.Abs((long)seed);

    public static int GetDayIdFromDateTime(DateTime date) => date.Year * 10000 + date.Month * 100 + date.Day;

    public static int GetMonthIdFromDateTime(DateTime date) => date.Year * 100 + date.Month;

    public static int GetPreviousMonthId(int monthId) =>
        GetMonthFromMonthId(monthId) == 1 ? monthId / 100 * 100 - 88 : monthId / 100 * 100 + GetMonthFromMonthId(monthId) - 1;

    public static int GetNextMonthId(int monthId) =>
        GetMonthFromMonthId(monthId) == 12 ? monthId / 100 * 100 + 101 : monthId / 100 * 100 + GetMonthFromMonthId(monthId) + 1;

    /// <summary>Months from <paramref name="monthId2"/> to <paramref name="monthId1"/>.</summary>
    public static int Subtract(int monthId1, int monthId2) =>
        (GetYearFromMonthId(monthId1) - GetYearFromMonthId(monthId2)) * 12 + GetMonthFromMonthId(monthId1) - GetMonthFromMonthId(monthId2);

    /// <summary>Whether the id names a month a calendar has: year 1 to 9999, month 1 to 12. Stored ids are checked with it before any date is made of them.</summary>
    public static bool IsValidMonthId(int monthId) =>
        GetYearFromMonthId(monthId) is >= 1 and <= 9999 && GetMonthFromMonthId(monthId) is >= 1 and <= 12;

    public static int GetDaysInMonthForMonthId(int monthId) => DateTime.DaysInMonth(GetYearFromMonthId(monthId), GetMonthFromMonthId(monthId));

    public static DateTime GetLocalDateTimeFromMonthId(int monthId) =>
        new(GetYearFromMonthId(monthId), GetMonthFromMonthId(monthId), 1, 0, 0, 0, DateTimeKind.Local);

    public static DateTime GetLocalDateTimeFromDayId(int dayId) =>
        GetLocalDateTimeFromMonthId(GetMonthIdFromDayId(dayId)).AddDays(GetDayFromDayId(dayId) - 1);

    public static string GetMonthNameFromMonthId(int monthId) =>
        GameText.Get("MonthViewMonthName_" + GetMonthFromMonthId(monthId).ToString(CultureInfo.InvariantCulture));

    /// <summary>Day of the year, 1 to 366.</summary>
    public static int GetListNumberFromDayId(int dayId) => GetLocalDateTimeFromDayId(dayId).DayOfYear;

    public static int GetMonthIdFromUnixTimeStamp(long seconds) => GetMonthIdFromDateTime(LocalDateOf(seconds));

    public static int GetDayIdFromUnixTimeStamp(long seconds) => GetDayIdFromDateTime(LocalDateOf(seconds));

    /// <summary>The seed of 5 March 2024 gives "2024-03-05".</summary>
    public static string GetAnalyticDateStringFromSeed(int seed)
    {
        // Unsigned, so int.MinValue's day id reads back as the 2^31 it stands for.
        var m = (uint)GetDayIdFromSeed(seed);
        return string.Format(CultureInfo.InvariantCulture, "{0}-{1:00}-{2:00}", m / 10000, m / 100 % 100, m % 100);
    }

    private static DateTime LocalDateOf(long seconds) => DateTimeOffset.FromUnixTimeSeconds(seconds).LocalDateTime;
}
