using Platform.Time;
using Quorvel.Core.Net.EngineWebRequestImplementation;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Core.Util;

/// <summary>
/// Every read of the time in the kit goes through the platform's clock; the kit's own override counts only
/// where the kit's clock is asked (<see cref="TimeUtil.CurrentDateTime"/>), not for a typed event's device time
/// nor the web proxy's local send time.
/// </summary>
[Collection(Kit.Tests.Core.ProcessWideStateCollection.Name)]
public sealed class KitClockTests : IDisposable
{
    // Whole seconds near the real time (the kit's seconds count from their first read), standing still.
    private static readonly DateTimeOffset Frozen = DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 3);
    private static readonly DateTime Override = Frozen.UtcDateTime.AddSeconds(-7);

    private readonly TimeProvider previous = WallClock.Provider;

    public KitClockTests() => WallClock.Provider = new ManualWallClock(Frozen);

    public void Dispose()
    {
        WallClock.Provider = previous;
        TimeUtil.OverrideDateTimeUtc = null;
    }

    private static readonly Dictionary<string, Func<DateTime>> Reads = new()
    {
        ["the kit's clock"] = TimeUtil.CurrentDateTime,
        ["a typed event's device time"] = () => DateTime.UnixEpoch.AddSeconds(DeviceTs(new YelmTrackCount("count.x", "1.0.0") { Counter = "c" })),
        ["an appender's time of a message"] = AppenderTime,
        ["the web proxy's send time"] = ProxySendTime,
    };

    public static TheoryData<string> ReadNames => [.. Reads.Keys];

    [Theory]
    [MemberData(nameof(ReadNames))]
    public void A_read_of_the_time_is_the_platforms_clock(string read)
    {
        Assert.Equal(Frozen.UtcDateTime.Ticks, Reads[read]().Ticks);
    }

    [Theory]
    [InlineData("the kit's clock", true)]
    [InlineData("a typed event's device time", false)]
    [InlineData("an appender's time of a message", false)]
    [InlineData("the web proxy's send time", false)]
    public void Only_the_kits_clock_follows_the_kits_override(string read, bool followsOverride)
    {
        TimeUtil.OverrideDateTimeUtc = Override;

        Assert.Equal((followsOverride ? Override : Frozen.UtcDateTime).Ticks, Reads[read]().Ticks);
    }

    [Fact]
    public void The_samplers_per_call_draws_come_from_the_generator_it_is_given()
    {
        var sampler = new LogSampler(0.5, sampleByUser: false) { NewGenerator = () => new Random(7) };
        var seeded = new Random(7);

        var expected = Enumerable.Range(0, 32).Select(_ => seeded.NextDouble() <= 0.5).ToList();

        Assert.Equal(expected, Enumerable.Range(0, 32).Select(_ => sampler.IsSampled(null)).ToList());
        Assert.Contains(true, expected);
        Assert.Contains(false, expected);
    }

    private static long DeviceTs(YelmTrackEvent ev)
    {
        var members = (Dictionary<string, object?>)Quorvel.Core.JsonUtil.Json.Deserialize("{" + ev.ToTrackEvent()!.SerializeData() + "}")!;
        return (long)members["clientDeviceTs"]!;
    }

    private static DateTime AppenderTime()
    {
        var appender = new TimeKeepingAppender();
        appender.WriteMessage(LogLevel.Info, "clock", "a message", null);
        return appender.Occurred;
    }

    private static DateTime ProxySendTime()
    {
        // Nothing listens on port 9 of this machine: the request is refused, only its send time matters.
        var proxy = new EngineWebRequestProxy();
        proxy.InitializeEngineWebRequestProxy("http://127.0.0.1:9/", "GET");
        proxy.Send();
        return proxy.SendDateTime;
    }

    private sealed class TimeKeepingAppender : AppenderBase
    {
        public DateTime Occurred { get; private set; }

        public override void WriteMessage(LogLevel level, string name, string message, Exception? e, string? stackTrace, DateTime timeOccurred) =>
            Occurred = timeOccurred;
    }
}
