using System.Globalization;
using Kit.Tests.Metrics.Support;
using Quorvel.Core.Util;

namespace Kit.Tests.Metrics;

/// <summary>
/// Sessions while the wall clock is moved: each visit is one session, every session's end is reported, and no
/// stretch is negative, wherever the clock went in between.
/// </summary>
public sealed class AnalyticsClockChangeTests
{
    /// <summary>
    /// Steps: "run N" plays N minutes with a heartbeat each minute; "shift N" moves the clock N minutes without time
    /// passing; "pause" and "resume"; "relaunch N" kills the process and starts it again N minutes later by the
    /// (possibly moved) clock, with at least 15 real minutes away. The last launch stops normally.
    /// </summary>
    [Theory]
    [InlineData("forward a day, then back", "run 1; shift 1440; run 1; shift -1440; run 1; relaunch 120; run 3; relaunch 120; run 2")]
    [InlineData("back an hour while running", "run 10; shift -60; run 5; relaunch 20; run 3")]
    [InlineData("back two hours before a relaunch", "run 10; relaunch -90; run 3")]
    [InlineData("back an hour during a pause", "run 5; pause; shift -60; resume; run 5; relaunch 30; run 1")]
    public void Each_visit_is_one_session_with_its_end_reported_and_no_negative_stretch(string clock, string script)
    {
        var rig = new AnalyticsRig().Started();
        var launches = new List<AnalyticsRig> { rig };
        var visitMinutes = new List<int> { 0 };
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var words = step.Split(' ');
            var minutes = words.Length > 1 ? int.Parse(words[1], CultureInfo.InvariantCulture) : 0;
            switch (words[0])
            {
                case "run":
                    for (var i = 0; i < minutes; i++)
                    {
                        rig.Advance(TimeSpan.FromMinutes(1)).Service.OnHeartBeat();
                    }

                    visitMinutes[^1] += minutes;
                    break;
                case "shift":
                    rig.Now += TimeSpan.FromMinutes(minutes);
                    break;
                case "pause":
                    rig.Lifecycle.Pause(true);
                    break;
                case "resume":
                    rig.Lifecycle.Pause(false);
                    break;
                case "relaunch":
                    rig = rig.Relaunch(TimeSpan.FromMinutes(minutes)).Started();
                    launches.Add(rig);
                    visitMinutes.Add(0);
                    break;
                default:
                    throw new ArgumentException("unknown step " + step);
            }
        }

        rig.Lifecycle.Stop();

        var counts = launches.SelectMany(l => l.Track.Counts("session")).ToList();
        Assert.All(counts, c => Assert.True(c.Value >= 0, $"{clock}: {c.Kingdom} {c.Value}"));
        var started = counts.Where(c => c.Kingdom == "started").Select(c => c.Attribute).ToList();
        Assert.Equal(launches.Count, started.Count);
        Assert.Equal(started.Count, started.Distinct().Count());

        // Each session ends once, in order, no longer than the visit it stood for (the stored end lags by up to a minute).
        var ended = counts.Where(c => c.Kingdom == "ended").ToList();
        Assert.Equal(started, ended.Select(c => c.Attribute));
        for (var i = 0; i < ended.Count; i++)
        {
            Assert.InRange(ended[i].Value!.Value, 0, (visitMinutes[i] * 60) + 60);
        }

        Assert.Equal(ended.Count, launches.Sum(l => l.Calls.Count(c => c.Api == "session")));
        foreach (var launch in launches)
        {
            launch.Dispose();
        }
    }

    [Fact]
    public void A_clock_set_back_while_running_is_written_at_the_next_heart_beat_and_asked_for_at_once()
    {
        using var rig = new AnalyticsRig().Started();
        var endKey = AnalyticsRig.Key("previous_end_utc_timestamp");
        rig.Advance(TimeSpan.FromMinutes(10)).Service.OnHeartBeat();

        rig.Now -= TimeSpan.FromHours(1);
        Assert.Equal(TimeSpan.Zero, rig.Service.UntilHeartBeatNeeded());
        rig.Advance(TimeSpan.FromSeconds(1)).Service.OnHeartBeat();

        Assert.Equal(TimeUtil.DateTimeToTimestamp(rig.Now), rig.Preferences.GetLong(endKey));
        Assert.Equal(TimeSpan.FromSeconds(60), rig.Service.UntilHeartBeatNeeded());

        // Less than a minute either way is the stored end's own lag.
        rig.Now -= TimeSpan.FromSeconds(59);
        Assert.True(rig.Service.UntilHeartBeatNeeded() > TimeSpan.Zero);
        rig.Service.OnHeartBeat();
        Assert.Equal(TimeUtil.DateTimeToTimestamp(rig.Now) + 59, rig.Preferences.GetLong(endKey));
    }

    [Fact]
    public void A_clock_set_back_an_hour_during_a_pause_counts_no_negative_stretch()
    {
        using var rig = new AnalyticsRig().Started();
        rig.Advance(TimeSpan.FromMinutes(2)).Service.OnAppPaused();
        rig.Now -= TimeSpan.FromHours(1);
        rig.Service.OnAppResumed();
        rig.Now -= TimeSpan.FromHours(1);
        rig.Service.OnAppPaused();

        Assert.Equal(
            [("backgrounded", 120L), ("foregrounded", 0L), ("backgrounded", 0L)],
            rig.Track.Counts("session").Skip(1).Select(c => (c.Kingdom!, c.Value!.Value)));
    }
}
