/*
 * Feeds single frame times to the analytics service and checks the histograms and the reports made
 * from them. A frame is put to the sampler, raised as a hook, counted in the millisecond bucket of
 * its phase and user data, and, once the send period has passed, reduced to an average and
 * percentiles that go out as "performance" counts and events. Time moves only through the rig's
 * Advance, so the tests decide exactly which frame triggers a report. A report empties the buckets
 * but keeps their key, and the period to the next one doubles.
 */
using Kit.Tests.Metrics.Support;
using Quorvel.Drak.Services.Track;
using Quorvel.Metrics.Analytics;

namespace Kit.Tests.Metrics;

/// <summary>Frame times from the lifecycle's updates: their buckets, the reduction to percentiles and the doubling send period.</summary>
public sealed class FrameTimeStatisticsTests
{
    /// <summary>
    /// The defaults match a frame sent without a phase or user data on a rig where SetUserData was
    /// not called.
    /// </summary>
    private static ushort[] Buckets(AnalyticsRig rig, GamePhase phase = GamePhase.InGame, string userData = "") =>
        rig.Service.TotalFrameTimes[new FrameKey(phase, userData)].Buckets;

    /// <summary>
    /// Gives the lowest filled bucket, or -1 when all are empty. It does not look for a second one,
    /// which is enough for tests that send a single frame.
    /// </summary>
    private static int OnlyBucket(AnalyticsRig rig) => Array.FindIndex(Buckets(rig), count => count > 0);

    private static List<(string Kingdom, string Class, long Value)> Performance(AnalyticsRig rig) =>
        rig.Track.Counts("performance").Select(c => (c.Kingdom!, c.Class!, c.Value!.Value)).ToList();

    /// <summary>
    /// A fraction goes up to the next millisecond (17.2 to 18, 0.4 to 1), except just below the
    /// frame lengths of 60, 30 and 15 frames a second: 16.6 stays in 16 while 16.7 goes to 17, and
    /// likewise around 33.3 and 66.7. Anything past the end lands in the last of the 250 buckets,
    /// 249.
    /// </summary>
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
    public void A_frame_goes_to_its_millisecond_bucket_with_the_three_frame_rate_lengths_kept_below(double milliseconds, int bucket)
    {
        using var rig = new AnalyticsRig().Started();

        Assert.True(rig.Service.DoTrackFrameTime(milliseconds));

        Assert.Equal(bucket, OnlyBucket(rig));
    }

    /// <summary>
    /// As a float, 1 / 60 is slightly above the exact sixtieth, so it gives about 16.666668
    /// milliseconds and falls into bucket 17, not 16.
    /// </summary>
    [Theory]
    [InlineData(0.0166f, 16)]
    [InlineData(0.0167f, 17)]
    [InlineData(1 / 60f, 17)]
    public void The_lifecycle_update_counts_its_delta_in_single_precision_milliseconds(float seconds, int bucket)
    {
        using var rig = new AnalyticsRig().Started();

        rig.Lifecycle.Update(seconds);

        Assert.Equal(bucket, OnlyBucket(rig));
    }

    /// <summary>
    /// With zero buckets the call still returns true, since nothing went wrong, but it leaves
    /// before the hook is raised.
    /// </summary>
    [Fact]
    public void Frames_are_refused_before_start_and_when_negative_and_ignored_without_buckets()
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

    /// <summary>
    /// The average of 1.5 is cut to 1. Even p99 of two frames, 1.98 of them, stays at the shorter
    /// frame; only p100 shows the longer one.
    /// </summary>
    [Fact]
    public void One_frame_of_one_and_one_of_two_milliseconds_give_one_for_every_percentile_and_two_for_the_longest()
    {
        using var rig = new AnalyticsRig().Started();
        rig.Service.DoTrackFrameTime(1.0);

        // The frame that passes the send period is counted before the report.
        rig.Advance(TimeSpan.FromSeconds(60)).Service.DoTrackFrameTime(2.0);

        Assert.Equal(
            [("fps", "average", 1L), ("fps_p50", "p50", 1L), ("fps_p90", "p90", 1L), ("fps_p95", "p95", 1L), ("fps_p99", "p99", 1L), ("fps_p100", "p100", 2L)],
            Performance(rig));
    }

    /// <summary>
    /// The eleven frames add up to about 200 milliseconds, which gives 18 for the average. One slow
    /// frame in eleven is not enough to move p99, so 40 appears only as p100.
    /// </summary>
    [Fact]
    public void Ten_frames_at_sixteen_and_one_at_forty_give_sixteens_an_average_of_eighteen_and_the_longest_rounded()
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
        // The count joins phase and user data in Phylum and puts the number of frames in Family;
        // the events below lay the same report out differently, with the value as text in
        // "phylum".
        Assert.All(rig.Track.Counts("performance"), c => Assert.Equal(("InGame-board", "11", (string?)null, rig.Service.SessionId), (c.Phylum, c.Family, c.Genus, c.Attribute)));

        var events = rig.Track.Events(YelmTrackGamePerformance.EventName).Select(e => e.Data!).ToList();
        Assert.Equal(["average", "p50", "p90", "p95", "p99", "p100"], events.Select(e => (string)e["kingdom"]!));
        Assert.Equal(["18", "16", "16", "16", "16", "40"], events.Select(e => (string)e["phylum"]!));
        Assert.All(events, e => Assert.Equal(("InGame", "board"), ((string)e["class"]!, (string)e["family"]!)));
        // The report clears the histogram but keeps its key, so the next period starts from zero.
        Assert.All(Buckets(rig, userData: "board"), count => Assert.Equal(0, count));
    }

    /// <summary>
    /// A bucket is a ushort and would wrap to 0 after 65535. Instead the whole key is halved first,
    /// which keeps the proportions: 65535 becomes 32767 and then 32768 with the new frame, and 6
    /// becomes 3. The clock stands still, so no report clears the buckets in between.
    /// </summary>
    [Fact]
    public void A_full_bucket_halves_every_bucket_of_its_key_before_counting()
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

    /// <summary>
    /// The gaps for fast frames are 60, 120 and 240 seconds; the next would fall at 900, outside
    /// the run. Frames of 100 milliseconds are above the low frame rate limit of about 66.7, so
    /// their first gap is 15 seconds, and it doubles in the same way: 15, 30, 60, 120, 240.
    /// </summary>
    [Fact]
    public void Reports_come_after_sixty_seconds_then_twice_as_long_each_time_and_every_fifteen_while_frames_are_slow()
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
            // One report adds several counts at once, so growth of the total marks a report, not a
            // step of one.
            var before = rig.Track.Counts("performance").Count();
            rig.Advance(TimeSpan.FromSeconds(1)).Service.DoTrackFrameTime(frameMs);
            if (rig.Track.Counts("performance").Count() > before)
            {
                times.Add(second);
            }
        }

        return times;
    }

    /// <summary>
    /// Two minutes pass, longer than the send period, yet no report goes out because no frame was
    /// counted. The stored session end still moves to the current time, which shows that the
    /// refused frame ran the heartbeat.
    /// </summary>
    [Fact]
    public void A_sampler_saying_no_still_raises_the_hook_and_runs_the_heart_beat_but_counts_nothing()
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

    /// <summary>
    /// Phases sort by their enum order, not by name, as InMainMenu comes before InDialog; within a
    /// phase the user data decides. Null user data is kept as empty text and adds no dash.
    /// </summary>
    [Fact]
    public void Each_phase_and_user_data_keeps_its_own_histogram_reported_in_key_order()
    {
        using var rig = new AnalyticsRig().Started();
        rig.Service.DoTrackFrameTime(GamePhase.InDialog, "b", 5);
        rig.Service.DoTrackFrameTime(GamePhase.InMainMenu, null, 7);
        rig.Service.DoTrackFrameTime(GamePhase.InDialog, "a", 9);

        rig.Advance(TimeSpan.FromSeconds(60)).Service.DoTrackFrameTime(GamePhase.InDialog, "a", 9);

        Assert.Equal(["InMainMenu", "InDialog-a", "InDialog-b"], rig.Track.Counts("performance").Select(c => c.Phylum).Distinct());
        var events = rig.Track.Events(YelmTrackGamePerformance.EventName).Select(e => ((string)e.Data!["class"]!, (string)e.Data["family"]!)).ToList();
        // Each key sends six events in a row; Single fails if events of two keys are mixed within
        // one group of six.
        Assert.Equal([("InMainMenu", ""), ("InDialog", "a"), ("InDialog", "b")], events.Chunk(6).Select(chunk => chunk.Distinct().Single()));
    }

    /// <summary>
    /// The first update and heartbeat create the histogram and whatever else is made once, so they
    /// stay outside the measurement. The clock does not move, so neither a report nor a rewrite of
    /// the stored end falls inside the loop. The counter covers this thread only, so work on other
    /// threads does not disturb it.
    /// </summary>
    [Fact]
    public void A_frame_and_a_heart_beat_allocate_nothing_once_their_key_is_known()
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
