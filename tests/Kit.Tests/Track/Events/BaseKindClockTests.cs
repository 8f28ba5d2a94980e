/*
 * Tells which clock fills a typed event's device time by holding the kit's clock at a second in
 * 2001, so that a sent time near the present can only come from the system clock. The constructor
 * sets this process-wide override and Dispose clears it; xUnit makes a new instance for each test,
 * so a clock moved by one test does not reach the next. The tests read the time back out of the
 * built event's data.
 */
using Kit.Tests.Core;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Events;

/// <summary>The two clocks of a typed event: the system's at construction, the kit's settable one at build.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class BaseKindClockTests : IDisposable
{
    private const long Override = 978310861; // 2001-01-01T01:01:01Z

    public BaseKindClockTests() => TimeUtil.OverrideDateTimeUtc = TimeUtil.TimestampToDateTime(Override);

    public void Dispose() => TimeUtil.OverrideDateTimeUtc = null;

    [Fact]
    public void An_untouched_device_time_is_the_system_clocks_second_at_construction()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var count = new YelmTrackCount("count.x", "1.0.0") { Counter = "c" };
        var after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        Assert.InRange(DeviceTs(count), before, after);
    }

    [Fact]
    public void An_unset_device_time_is_the_kit_clock_at_build()
    {
        var count = new YelmTrackCount("count.x", "1.0.0") { Counter = "c", ClientDeviceTs = null };

        Assert.Equal(Override, DeviceTs(count));
    }

    [Fact]
    public void The_social_kind_takes_its_device_time_at_each_build()
    {
        var gifts = new YelmTrackGifts();

        var first = DeviceTs(gifts);
        // The same object is built again a minute later, so a time kept from the first build would
        // show.
        TimeUtil.OverrideDateTimeUtc = TimeUtil.TimestampToDateTime(Override + 60);
        var second = DeviceTs(gifts);

        Assert.Equal((Override, Override + 60), (first, second));
    }

    private static long DeviceTs(YelmTrackEvent ev)
    {
        // SerializeData gives bare members, so the braces are added to make an object the parser
        // accepts.
        var members = (Dictionary<string, object?>)Quorvel.Core.JsonUtil.Json.Deserialize("{" + ev.ToTrackEvent()!.SerializeData() + "}")!;
        return (long)members["clientDeviceTs"]!;
    }
}
