using Kit.Tests.Metrics.Support;
using Quorvel.Drak.Services.Track;
using Quorvel.Metrics.Analytics;

namespace Kit.Tests.Metrics;

/// <summary>Frame times from the lifecycle's updates: their buckets, the reduction to percentiles and the doubling send period.</summary>
public sealed class FrameTimeStatisticsTests
{
    private static ushort[] Buckets(AnalyticsRig rig, GamePhase phase = GamePhase.InGame, string userData = "") =>
        rig.Service.TotalFrameTimes[new FrameKey(phase, userData)].Buckets;

    private static int OnlyBucket(AnalyticsRig rig) => Array.FindIndex(Buckets(rig), count => count > 0);

    private static List<(string Kingdom, string Class, long Value)> Performance(AnalyticsRig rig) =>
        rig.Track.Counts("performance").Select(c => (c.Kingdom!, c.Class!, c.Value!.Value)).ToList();

    [Theory]
    [InlineData(16.7, 17)]
    [InlineData(16.6, 16)]
    [InlineData(16.0, 16)]
    [InlineData(17.2, 18)]
    [InlineData(33.3, 33)]
    [InlineData(33.4, 34)]
    [InlineData(66.6, 66)]
    [InlineData(66.7, 67)]
    [InlineData(0.0, 0)]
    [InlineData(0.4, 1)]
    [InlineData(400.0, 249)]
    [InlineData(1e12, 249)]
    public void AFrameGoesToItsMillisecondBucketWithTheThreeFrameRateLengthsKeptBelow(double milliseconds, int bucket)
    {
        using var rig = new AnalyticsRig().Started();

        Assert.True(rig.Service.DoTrackFrameTime(milliseconds));

        Assert.Equal(bucket, OnlyBucket(rig));
    }

    [Theory]
    [InlineData(0.0166f, 16)]
    [InlineData(0.0167f, 17)]
    [InlineData(1 / 60f, 17)]
    public void TheLifecycleUpdateCountsItsDeltaInSinglePrecisionMilliseconds(float seconds, int bucket)
    {
        using var rig = new AnalyticsRig().Started();

        rig.Lifecycle.Update(seconds);

        Assert.Equal(bucket, OnlyBucket(rig));
    }

    [Fact]
    public void FramesAreRefusedBeforeStartAndWhenNegativeAndIgnoredWithoutBuckets()
    {
        using var early = new AnalyticsRig();
        Assert.False(early.Service.DoTrackFrameTime(5));

        using var rig = new AnalyticsRig().Started();
        Assert.False(rig.Service.DoTrackFrameTime(-0.5));
        Assert.Empty(rig.Service.TotalFrameTimes);

        using var off = new AnalyticsRig(b => b.MaxFrameTimeStored = 0).Started();
        var hooks = 0;
        off.Hooks.TrackFrameTime += (_, _) => hooks++;
        Assert.True(off.Service.DoTrackFrameTime(5));
        Assert.Empty(off.Service.TotalFrameTimes);
        Assert.Equal(0, hooks);
    }

    [Fact]
    public void OneFrameOfOneAndOneOfTwoMillisecondsGiveOneForEveryPercentileAndTwoForTheLongest()
    {
        using var rig = new AnalyticsRig().Started();
        rig.Service.DoTrackFrameTime(1.0);

        // The frame that passes the send period is counted before the report.
        rig.Advance(TimeSpan.FromSeconds(60)).Service.DoTrackFrameTime(2.0);

        Assert.Equal(
            [("fps", "average", 1L), ("fps_p50", "p50", 1L), ("fps_p90", "p90", 1L), ("fps_p95", "p95", 1L), ("fps_p99", "p99", 1L), ("fps_p100", "p100", 2L)],
            Performance(rig));
    }

    [Fact]
    public void TenFramesAtSixteenAndOneAtFortyGiveSixteensAnAverageOfEighteenAndTheLongestRounded()
    {
        using var rig = new AnalyticsRig().Started();
        rig.Service.SetUserData("board");
        for (var i = 0; i < 10; i++)
        {
            rig.Service.DoTrackFrameTime(16.0);
        }

        rig.Advance(TimeSpan.FromSeconds(60)).Service.DoTrackFrameTime(39.6);

        Assert.Equal(
            [("fps", "average", 18L), ("fps_p50", "p50", 16L), ("fps_p90", "p90", 16L), ("fps_p95", "p95", 16L), ("fps_p99", "p99", 16L), ("fps_p100", "p100", 40L)],
            Performance(rig));
        Assert.All(rig.Track.Counts("performance"), c => Assert.Equal(("InGame-board", "11", (string?)null, rig.Service.SessionId), (c.Phylum, c.Family, c.Genus, c.Attribute)));

        var events = rig.Track.Events(YelmTrackGamePerformance.EventName).Select(e => e.Data!).ToList();
        Assert.Equal(["average", "p50", "p90", "p95", "p99", "p100"], events.Select(e => (string)e["kingdom"]!));
        Assert.Equal(["18", "16", "16", "16", "16", "40"], events.Select(e => (string)e["phylum"]!));
        Assert.All(events, e => Assert.Equal(("InGame", "board"), ((string)e["class"]!, (string)e["family"]!)));
        Assert.All(Buckets(rig, userData: "board"), count => Assert.Equal(0, count));
    }

    [Fact]
    public void AFullBucketHalvesEveryBucketOfItsKeyBeforeCounting()
    {
        using var rig = new AnalyticsRig().Started();
        for (var i = 0; i < 6; i++)
        {
            rig.Service.DoTrackFrameTime(30);
        }

        for (var i = 0; i < ushort.MaxValue; i++)
        {
            rig.Service.DoTrackFrameTime(10);
        }

        rig.Service.DoTrackFrameTime(10);

        Assert.Equal((32768, 3), (Buckets(rig)[10], Buckets(rig)[30]));
    }

    [Fact]
    public void ReportsComeAfterSixtySecondsThenTwiceAsLongEachTimeAndEveryFifteenWhileFramesAreSlow()
    {
        using var fast = new AnalyticsRig().Started();
        var fastReports = ReportTimes(fast, 16);
        Assert.Equal([60, 180, 420], fastReports);

        using var slow = new AnalyticsRig().Started();
        Assert.Equal([15, 45, 105, 225, 465], ReportTimes(slow, 100));
    }

    // One frame a second for eight minutes; the seconds at which a report went out.
    private static List<int> ReportTimes(AnalyticsRig rig, double frameMs)
    {
        var times = new List<int>();
        for (var second = 1; second <= 480; second++)
        {
            var before = rig.Track.Counts("performance").Count();
            rig.Advance(TimeSpan.FromSeconds(1)).Service.DoTrackFrameTime(frameMs);
            if (rig.Track.Counts("performance").Count() > before)
            {
                times.Add(second);
            }
        }

        return times;
    }

    [Fact]
    public void ASamplerSayingNoStillRaisesTheHookAndRunsTheHeartBeatButCountsNothing()
    {
        using var rig = new AnalyticsRig().Started();
        rig.Sampler.TrackFrameTime += (_, question) => question.Tracked = question.UserData != "menu";
        var hooked = new List<(GamePhase, string?, double)>();
        rig.Hooks.TrackFrameTime += (_, e) => hooked.Add((e.GamePhase, e.UserData, e.FrameTimeInMs));

        Assert.True(rig.Service.DoTrackFrameTime(GamePhase.InMainMenu, "menu", 12.5));
        rig.Advance(TimeSpan.FromMinutes(2));
        Assert.True(rig.Service.DoTrackFrameTime(GamePhase.InMainMenu, "menu", 12.5));

        Assert.Equal([(GamePhase.InMainMenu, "menu", 12.5), (GamePhase.InMainMenu, "menu", 12.5)], hooked);
        Assert.Empty(rig.Service.TotalFrameTimes);
        Assert.Empty(rig.Track.Counts("performance"));
        Assert.Equal(TimeUtilSeconds(rig.Now), rig.Preferences.GetLong(AnalyticsRig.Key("previous_end_utc_timestamp")));
    }

    [Fact]
    public void EachPhaseAndUserDataKeepsItsOwnHistogramReportedInKeyOrder()
    {
        using var rig = new AnalyticsRig().Started();
        rig.Service.DoTrackFrameTime(GamePhase.InDialog, "b", 5);
        rig.Service.DoTrackFrameTime(GamePhase.InMainMenu, null, 7);
        rig.Service.DoTrackFrameTime(GamePhase.InDialog, "a", 9);

        rig.Advance(TimeSpan.FromSeconds(60)).Service.DoTrackFrameTime(GamePhase.InDialog, "a", 9);

        Assert.Equal(["InMainMenu", "InDialog-a", "InDialog-b"], rig.Track.Counts("performance").Select(c => c.Phylum).Distinct());
        var events = rig.Track.Events(YelmTrackGamePerformance.EventName).Select(e => ((string)e.Data!["class"]!, (string)e.Data["family"]!)).ToList();
        Assert.Equal([("InMainMenu", ""), ("InDialog", "a"), ("InDialog", "b")], events.Chunk(6).Select(chunk => chunk.Distinct().Single()));
    }

    [Fact]
    public void AFrameAndAHeartBeatAllocateNothingOnceTheirKeyIsKnown()
    {
        using var rig = new AnalyticsRig().Started();
        rig.Lifecycle.Update(1 / 60f);
        rig.Service.OnHeartBeat();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            rig.Lifecycle.Update(1 / 60f);
            rig.Service.OnHeartBeat();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static long TimeUtilSeconds(DateTime time) => Quorvel.Core.Util.TimeUtil.DateTimeToTimestamp(time);
}
