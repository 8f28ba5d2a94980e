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
    /// passing; "away N" lets N real minutes pass without a heartbeat; "pause" and "resume" (a resume 15 real minutes
    /// or more after the pause begins a new visit); "relaunch N" kills the process and starts it again N minutes later
    /// by the (possibly moved) clock, a new visit; "reopen N" kills it and starts it again N later by the clock within
    /// the same visit. N is in minutes, or in seconds with an "s". The last launch stops normally. A session is
    /// reported no longer than its visit and <paramref name="lagMinutes"/> more: the stored end's own lag, or the time
    /// away where the clock was put back behind the stored end before the relaunch.
    /// </summary>
    [Theory]
    [InlineData("forward a day, then back", "run 1; shift 1440; run 1; shift -1440; run 1; relaunch 120; run 3; relaunch 120; run 2", 1)]
    [InlineData("back an hour while running", "run 10; shift -60; run 5; relaunch 20; run 3", 1)]
    [InlineData("back two hours before a relaunch", "run 10; relaunch -90; run 3", 1)]
    [InlineData("back an hour during a pause", "run 5; pause; shift -60; resume; run 5; relaunch 30; run 1", 1)]
    [InlineData("forward a day, a kill, back before the relaunch", "run 10; shift 1440; run 1; shift -1440; relaunch 5; run 3", 5)]
    [InlineData("back seconds before a relaunch", "run 10; reopen -30s; run 3", 1)]
    [InlineData("back an hour, then long away in a pause", "run 5; pause; shift -60; away 30; resume; run 5; relaunch 30; run 1", 1)]
    [InlineData("back an hour, then briefly away in a pause", "run 5; pause; shift -60; away 5; resume; run 5; relaunch 30; run 1", 1)]
    [InlineData("forward a day during a pause", "run 5; pause; shift 1440; away 5; resume; run 5", 1)]
    public void Each_visit_is_one_session_with_its_end_reported_and_no_negative_stretch(string clock, string script, int lagMinutes)
    {
        var rig = new AnalyticsRig().Started();
        var launches = new List<AnalyticsRig> { rig };
        var visitSeconds = new List<long> { 0 };
        var awaySincePause = TimeSpan.Zero;
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var words = step.Split(' ');
            var span = words.Length < 2 ? TimeSpan.Zero
                : words[1].EndsWith('s') ? TimeSpan.FromSeconds(int.Parse(words[1].TrimEnd('s'), CultureInfo.InvariantCulture))
                : TimeSpan.FromMinutes(int.Parse(words[1], CultureInfo.InvariantCulture));
            switch (words[0])
            {
                case "run":
                    for (var i = 0; i < span.TotalMinutes; i++)
                    {
                        rig.Advance(TimeSpan.FromMinutes(1)).Service.OnHeartBeat();
                    }

                    visitSeconds[^1] += (long)span.TotalSeconds;
                    break;
                case "shift":
                    rig.Now += span;
                    break;
                case "away":
                    rig.Advance(span);
                    awaySincePause += span;
                    break;
                case "pause":
                    rig.Lifecycle.Pause(true);
                    awaySincePause = TimeSpan.Zero;
                    break;
                case "resume":
                    rig.Lifecycle.Pause(false);
                    if (awaySincePause >= TimeSpan.FromMinutes(15))
                    {
                        visitSeconds.Add(0);
                    }
                    else
                    {
                        visitSeconds[^1] += (long)awaySincePause.TotalSeconds;
                    }

                    break;
                case "relaunch":
                case "reopen":
                    rig = rig.Relaunch(span).Started();
                    launches.Add(rig);
                    if (words[0] == "relaunch")
                    {
                        visitSeconds.Add(0);
                    }

                    break;
                default:
                    throw new ArgumentException("unknown step " + step);
            }
        }

        rig.Lifecycle.Stop();

        var counts = launches.SelectMany(l => l.Track.Counts("session")).ToList();
        Assert.All(counts, c => Assert.True(c.Value >= 0, $"{clock}: {c.Kingdom} {c.Value}"));
        var started = counts.Where(c => c.Kingdom == "started").Select(c => c.Attribute).ToList();
        Assert.Equal(visitSeconds.Count, started.Count);
        Assert.Equal(started.Count, started.Distinct().Count());

        // Each session ends once, in order, no longer than the visit it stood for and the lag allowed.
        var ended = counts.Where(c => c.Kingdom == "ended").ToList();
        Assert.Equal(started, ended.Select(c => c.Attribute));
        for (var i = 0; i < ended.Count; i++)
        {
            Assert.InRange(ended[i].Value!.Value, 0, visitSeconds[i] + (lagMinutes * 60));
        }

        Assert.Equal(ended.Count, launches.Sum(l => l.Calls.Count(c => c.Api == "session")));
        foreach (var launch in launches)
        {
            launch.Dispose();
        }
    }

    /// <summary>
    /// A pause, the clock put back an hour, some real minutes away, a resume: the stretch away is the real one, a long
    /// one ends the session at the pause with the five minutes before it, a short one keeps the session whole.
    /// </summary>
    [Theory]
    [InlineData(30, new[] { "started 1", "backgrounded 300", "foregrounded 1800", "ended 300", "started 1", "ended 300" })]
    [InlineData(5, new[] { "started 1", "backgrounded 300", "foregrounded 300", "ended 900" })]
    public void A_pause_across_a_clock_set_back_is_timed_on_the_real_clock(int awayMinutes, string[] expected)
    {
        using var rig = new AnalyticsRig().Started();
        rig.Advance(TimeSpan.FromMinutes(5)).Lifecycle.Pause(true);
        rig.Now -= TimeSpan.FromHours(1);
        rig.Advance(TimeSpan.FromMinutes(awayMinutes)).Lifecycle.Pause(false);
        rig.Advance(TimeSpan.FromMinutes(5)).Lifecycle.Stop();

        Assert.Equal(expected, rig.Track.Counts("session").Select(c => c.Kingdom + " " + c.Value));
    }

    /// <summary>Ten real minutes in the foreground are reported as ten, wherever the clock was moved meanwhile.</summary>
    [Theory]
    [InlineData(-60)]
    [InlineData(1440)]
    public void A_stretch_in_the_foreground_across_a_clock_change_is_timed_on_the_real_clock(int shiftMinutes)
    {
        using var rig = new AnalyticsRig().Started();
        rig.Advance(TimeSpan.FromMinutes(5)).Service.OnHeartBeat();
        rig.Now += TimeSpan.FromMinutes(shiftMinutes);
        rig.Advance(TimeSpan.FromMinutes(5)).Lifecycle.Pause(true);
        rig.Advance(TimeSpan.FromMinutes(2)).Lifecycle.Pause(false);
        rig.Advance(TimeSpan.FromMinutes(3)).Lifecycle.Pause(true);

        Assert.Equal(
            ["backgrounded 600", "foregrounded 120", "backgrounded 180"],
            rig.Track.Counts("session").Where(c => c.Kingdom != "started").Select(c => c.Kingdom + " " + c.Value));
    }

    /// <summary>
    /// Telemetry reports come at the same elapsed times wherever the clock is moved: with a sample every minute for
    /// three hours, after 1, 3, 7, 15, 31, 63 and 127 minutes, for recorded events and code flows alike.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1440)]
    [InlineData(1440)]
    public void Telemetry_reports_keep_their_intervals_when_the_clock_is_moved(int shiftMinutes)
    {
        using var rig = new AnalyticsRig().Started();
        rig.Now += TimeSpan.FromMinutes(shiftMinutes);
        var eventsAt = new List<int>();
        var flowsAt = new List<int>();
        for (var minute = 1; minute <= 180; minute++)
        {
            var (events, flows) = (rig.Track.Counts("event").Count(), rig.Track.Counts("code_flow").Count());
            rig.Advance(TimeSpan.FromMinutes(1)).Telemetry.OnRecordedEvent("tick", TimeSpan.FromMilliseconds(5));
            rig.Telemetry.BeginCodeFlow("login", null, out var flow);
            rig.Telemetry.EndCodeFlowWithSuccess(flow, null);
            if (rig.Track.Counts("event").Count() > events)
            {
                eventsAt.Add(minute);
            }

            if (rig.Track.Counts("code_flow").Count() > flows)
            {
                flowsAt.Add(minute);
            }
        }

        Assert.Equal([1, 3, 7, 15, 31, 63, 127], eventsAt);
        Assert.Equal([1, 3, 7, 15, 31, 63, 127], flowsAt);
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
