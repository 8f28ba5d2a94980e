using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

[Collection(Core.ProcessWideStateCollection.Name)]
public sealed class TimeUtilOverrideTests : IDisposable
{
    public void Dispose() => TimeUtil.OverrideDateTimeUtc = null;

    [Fact]
    public void Override_is_what_the_clock_reads()
    {
        // Overrides in this process stay near the real time: tests running beside this one read the
        // kit clock, which counts single-precision seconds from its first read.
        var seconds = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var frozen = DateTime.UnixEpoch.AddSeconds(seconds);
        TimeUtil.OverrideDateTimeUtc = frozen;

        Assert.Equal(frozen, TimeUtil.CurrentDateTime());
        Assert.Equal(seconds, TimeUtil.CurrentTimestamp());
        Assert.Equal(seconds, TimeUtil.CurrentTimestampDouble());
    }

    [Fact]
    public void Without_override_the_clock_is_utc_now()
    {
        TimeUtil.OverrideDateTimeUtc = null;
        var before = DateTime.UtcNow;
        var now = TimeUtil.CurrentDateTime();
        Assert.InRange(now, before, DateTime.UtcNow);
        Assert.Equal(DateTimeKind.Utc, now.Kind);
    }

    [Fact]
    public void Current_time_follows_the_override_both_ways()
    {
        // Near the real clock: the seconds count from the first reading in the process, which an earlier
        // test may have made, and a single-precision count far from it cannot show 2.5 s.
        var start = DateTime.UtcNow;
        TimeUtil.OverrideDateTimeUtc = start;
        var first = TimeUtil.CurrentTime;

        TimeUtil.OverrideDateTimeUtc = start.AddSeconds(2.5);
        Assert.Equal(first + 2.5f, TimeUtil.CurrentTime, 3);

        TimeUtil.OverrideDateTimeUtc = start.AddSeconds(-1);
        Assert.Equal(first - 1f, TimeUtil.CurrentTime, 3);
    }
}
