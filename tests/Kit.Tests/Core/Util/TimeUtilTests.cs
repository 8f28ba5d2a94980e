/*
 * Checks the conversions between dates and Unix timestamps in both directions. Dates become
 * seconds by truncation, while timestamps become dates by rounding to whole milliseconds and
 * clamping to what DateTime can hold. The cases sit on the edges: just before the epoch, the first
 * and last representable dates, and infinite or invalid numbers.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class TimeUtilTests
{
    /// <summary>
    /// Both limits have an unspecified kind, so the tests compare their ticks and check for UTC
    /// separately.
    /// </summary>
    private static readonly DateTime Latest = DateTime.MaxValue;
    private static readonly DateTime Earliest = DateTime.MinValue;

    [Fact]
    public void Seconds_truncate_toward_zero()
    {
        // This is -0.5 seconds, which truncates to 0 where rounding down would give -1. Taking off
        // another 0.6 gives -1.1, which truncates to -1.
        var halfBeforeEpoch = new DateTime(1969, 12, 31, 23, 59, 59, 500, DateTimeKind.Utc);
        Assert.Equal(0, TimeUtil.DateTimeToTimestamp(halfBeforeEpoch));
        Assert.Equal(-0.5, TimeUtil.DateTimeToTimestampDouble(halfBeforeEpoch));
        Assert.Equal(-1, TimeUtil.DateTimeToTimestamp(halfBeforeEpoch.AddSeconds(-0.6)));
        Assert.Equal(-500, TimeUtil.DateTimeToMillisecondsTimestamp(halfBeforeEpoch));
    }

    [Fact]
    public void Representable_edges_convert_within_the_range()
    {
        // DateTime.MinValue has no kind and would be taken as local time, so it is marked as UTC
        // to keep the machine's offset out of the result.
        Assert.Equal(-62135596800, TimeUtil.DateTimeToTimestamp(DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc)));
        Assert.Equal(253402300799, TimeUtil.DateTimeToTimestamp(new DateTime(9999, 12, 31, 23, 59, 59, DateTimeKind.Utc)));
    }

    [Fact]
    public void Local_and_unspecified_times_are_taken_as_local()
    {
        // The epoch is first converted to the machine's own wall-clock time, so zero is expected
        // whichever zone the test runs in.
        var localEpoch = TimeZoneInfo.ConvertTimeFromUtc(TimeUtil.Epoch, TimeZoneInfo.Local);
        Assert.Equal(0, TimeUtil.DateTimeToTimestamp(DateTime.SpecifyKind(localEpoch, DateTimeKind.Unspecified)));
        Assert.Equal(0, TimeUtil.DateTimeToTimestamp(DateTime.SpecifyKind(localEpoch, DateTimeKind.Local)));
    }

    /// <summary>
    /// Halves round away from zero: 1000.5 becomes 1001 and -1000.5 becomes -1001, which is
    /// 23:59:58.999. The value 253402300799999 is the last whole millisecond of year 9999 and stays
    /// exact; one more clamps to the latest date. At the other end, -62135596800000 is exactly the
    /// earliest date, and anything lower stays there.
    /// </summary>
    public static TheoryData<double, DateTime> MillisecondCases => new()
    {
        { 0, new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc) },
        { 1000.5, new DateTime(1970, 1, 1, 0, 0, 1, 1, DateTimeKind.Utc) },
        { -1000.5, new DateTime(1969, 12, 31, 23, 59, 58, 999, DateTimeKind.Utc) },
        { 1e15, Latest },
        { 253402300800000, Latest },
        { 253402300799999, new DateTime(9999, 12, 31, 23, 59, 59, 999, DateTimeKind.Utc) },
        { 922337203685477.5, Latest },
        { -1e14, Earliest },
        { -1e16, Earliest },
        { -62135596800000, Earliest },
        { -62135596800001, Earliest },
        { -922337203685477.5, Earliest },
        { double.PositiveInfinity, Latest },
        { double.NegativeInfinity, Earliest },
    };

    [Theory]
    [MemberData(nameof(MillisecondCases))]
    public void Milliseconds_round_and_clamp_to_utc_dates(double milliseconds, DateTime expected)
    {
        var date = TimeUtil.MillisecondsTimestampToDateTime(milliseconds);
        Assert.Equal(expected.Ticks, date.Ticks);
        Assert.Equal(DateTimeKind.Utc, date.Kind);
    }

    [Fact]
    public void Second_timestamps_go_through_milliseconds()
    {
        // 1.0005 seconds is 1000.5 milliseconds, which rounds up to 1001.
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 1, 1, DateTimeKind.Utc), TimeUtil.TimestampToDateTime(1.0005));
        Assert.Equal(TimeUtil.Epoch, TimeUtil.TimestampToDateTime(0L));
        Assert.Equal(DateTimeKind.Utc, TimeUtil.TimestampToDateTime(0L).Kind);
        // Scaling this to milliseconds goes far beyond the range of long, and the result must
        // still clamp instead of wrapping round.
        Assert.Equal(Latest.Ticks, TimeUtil.TimestampToDateTime(long.MaxValue).Ticks);
    }

    [Fact]
    public void Not_a_number_is_an_invalid_argument()
    {
        // NaN is neither above nor below the range, so it cannot be clamped as the infinities are.
        Assert.Throws<ArgumentException>(() => TimeUtil.MillisecondsTimestampToDateTime(double.NaN));
    }
}
