/*
 * Checks that WallClock and ElapsedTime take their time from the replaceable WallClock.Provider.
 * The provider is process-wide, so Dispose sets the system one again after each test.
 */
using Platform.Time;

namespace Platform.Tests.Time;

[Collection(nameof(ProcessWideCollection))]
public sealed class WallClockTests : IDisposable
{
    /// <summary>
    /// A custom zone with a fixed offset keeps the expected dates independent of the machine's own
    /// zone and of daylight saving.
    /// </summary>
    private static readonly TimeZoneInfo PlusTwo = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");

    public void Dispose() => WallClock.Provider = TimeProvider.System;

    [Fact]
    public void By_default_the_clock_is_the_machine_s()
    {
        // Reading the system time on both sides gives a range that the clock's value must fall in,
        // however slowly the test runs.
        var before = DateTime.UtcNow;
        var now = WallClock.UtcNow;
        var after = DateTime.UtcNow;

        Assert.InRange(now, before, after);
        Assert.Equal(DateTimeKind.Utc, now.Kind);
        Assert.Equal(TimeZoneInfo.Local.Id, WallClock.LocalTimeZone.Id);
    }

    [Fact]
    public void A_replaced_clock_gives_local_and_utc_time_in_its_own_zone()
    {
        // Late on New Year's Eve in UTC is already New Year's Day two hours east.
        var clock = new ManualWallClock(new DateTimeOffset(2026, 12, 31, 23, 30, 0, TimeSpan.Zero), PlusTwo);
        WallClock.Provider = clock;

        Assert.Equal(new DateTime(2026, 12, 31, 23, 30, 0, DateTimeKind.Utc), WallClock.UtcNow);
        Assert.Equal(new DateTime(2027, 1, 1, 1, 30, 0), WallClock.Now);
        Assert.Equal(DateTimeKind.Local, WallClock.Now.Kind);
        Assert.Equal(new DateTime(2027, 1, 1), WallClock.Today);

        // 01:30 on 1 January plus 23 hours is 00:30 on 2 January locally, while UTC is still on 1
        // January. Today must therefore follow the local zone.
        clock.Advance(TimeSpan.FromHours(23));
        Assert.Equal(new DateTime(2027, 1, 2), WallClock.Today);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(TimeSpan.FromSeconds(-1)));
    }

    [Fact]
    public void Elapsed_time_follows_the_provider_it_was_started_on()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();
        WallClock.Provider = clock;
        var elapsed = ElapsedTime.StartNew();
        clock.Advance(TimeSpan.FromSeconds(3));
        // A provider set later does not mix its timestamps into a measure already started.
        WallClock.Provider = TimeProvider.System;

        Assert.Equal(TimeSpan.FromSeconds(3), elapsed.Elapsed);
        // A default ElapsedTime was never started and has no provider, yet it reads as zero
        // instead of throwing.
        Assert.Equal(TimeSpan.Zero, default(ElapsedTime).Elapsed);
    }
}
