/*
 * Checks the arithmetic on the integer ids that stand for dates in the daily challenge. A month id
 * is year × 100 + month and a day id is month id × 100 + day, so 5 March 2024 is 202403 and
 * 20240305. Ordinary addition and subtraction on such ids go wrong at the turn of a year, which
 * several cases cross.
 */
using Tavrin.DailyChallenge;
using Tavrin.Utilities.Localization;

namespace Game.Tests.DailyChallenge;

public class MonthIdHelperTests : BusScope
{
    [Theory]
    [InlineData(202401, 202312, 202402)]
    [InlineData(202412, 202411, 202501)]
    [InlineData(202403, 202402, 202404)]
    public void Previous_and_next_month_cross_the_year(int monthId, int previous, int next)
    {
        Assert.Equal(previous, MonthIdHelper.GetPreviousMonthId(monthId));
        Assert.Equal(next, MonthIdHelper.GetNextMonthId(monthId));
    }

    /// <summary>
    /// 202402 less 202311 is 91 as plain numbers but 3 as months. A first month before the second
    /// gives a negative count.
    /// </summary>
    [Theory]
    [InlineData(202402, 202311, 3)]
    [InlineData(202405, 202403, 2)]
    [InlineData(202403, 202403, 0)]
    [InlineData(202402, 202403, -1)]
    public void Subtract_counts_months_across_years(int later, int earlier, int months) =>
        Assert.Equal(months, MonthIdHelper.Subtract(later, earlier));

    /// <summary>
    /// 1900 divides by 100 but not by 400, so its February has 28 days.
    /// </summary>
    [Theory]
    [InlineData(202402, 29)]
    [InlineData(202302, 28)]
    [InlineData(190002, 28)]
    [InlineData(202404, 30)]
    public void Days_in_a_month_count_leap_years(int monthId, int days) =>
        Assert.Equal(days, MonthIdHelper.GetDaysInMonthForMonthId(monthId));

    [Fact]
    public void Ids_of_dates_and_their_parts()
    {
        var date = new DateTime(2024, 3, 5, 23, 59, 0, DateTimeKind.Local);
        // One minute before midnight still belongs to the 5th: the time of day does not count.
        Assert.Equal((20240305, 202403), (MonthIdHelper.GetDayIdFromDateTime(date), MonthIdHelper.GetMonthIdFromDateTime(date)));
        Assert.Equal((202403, 5, 3, 2024), (MonthIdHelper.GetMonthIdFromDayId(20240305), MonthIdHelper.GetDayFromDayId(20240305), MonthIdHelper.GetMonthFromMonthId(202403), MonthIdHelper.GetYearFromMonthId(202403)));
        Assert.Equal(new DateTime(2024, 3, 5), MonthIdHelper.GetLocalDateTimeFromDayId(20240305));
        // The list number is the day of the year: 31 + 29 + 5 = 65 in a leap year.
        Assert.Equal(65, MonthIdHelper.GetListNumberFromDayId(20240305));
        Assert.Equal("2024-03-05", MonthIdHelper.GetAnalyticDateStringFromSeed(-20240305));
    }

    [Theory]
    [InlineData(202403, "March")]
    [InlineData(202412, "December")]
    [InlineData(202501, "January")]
    public void Month_names_come_from_the_tables_by_the_month_number_without_a_leading_zero(int monthId, string name)
    {
        // This test's scene reads the shipped tables.
        GameText.Lookup = new LocalizationTextLookup();
        Assert.Equal(name, MonthIdHelper.GetMonthNameFromMonthId(monthId));
    }

    /// <summary>
    /// 202400 and 202413 lie just outside the months 1 to 12.
    /// </summary>
    [Theory]
    [InlineData(202401, true)]
    [InlineData(999912, true)]
    [InlineData(202400, false)]
    [InlineData(202413, false)]
    [InlineData(1, false)] // year 0
    [InlineData(-202401, false)]
    [InlineData(1000001, false)] // year 10000
    public void Only_months_a_calendar_has_are_valid(int monthId, bool valid) =>
        Assert.Equal(valid, MonthIdHelper.IsValidMonthId(monthId));
}
