/*
 * Drives the analytics service through a rig with a movable clock, in-memory preferences and a
 * list of recorded calls, to pin down the life of a session. A start reads the stored start, end
 * and id, then either continues that session or closes it and opens a cold one; heartbeats push
 * the stored end forward. Relaunch starts another rig on what the previous one left in the store,
 * so the order of Advance, OnHeartBeat and Relaunch decides which end time the next launch finds.
 * Pause, resume, stop and renewal act on the running session and are checked through the recorded
 * "session" counts.
 */
using Kit.Tests.Metrics.Support;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Metrics;

/// <summary>The session kept across launches: when a stored session continues, when it ends, and what each launch reports.</summary>
public sealed class AnalyticsSessionTests
{
    /// <summary>
    /// Equals the default inactivity limit of the settings, which the rig leaves unchanged here; if
    /// that default moves, the resume test has to move with it.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(15);

    /// <summary>
    /// Uses the same conversion to whole seconds as the stored timestamps, so expected and stored
    /// values compare as longs.
    /// </summary>
    private static long Seconds(DateTime time) => TimeUtil.DateTimeToTimestamp(time);

    /// <summary>
    /// The install time, the previous end and the session id are all written by the start itself,
    /// before any heartbeat, so a process that dies at once still leaves a session that the next
    /// launch can judge.
    /// </summary>
    [Fact]
    public void A_first_launch_stores_the_install_time_starts_a_cold_session_and_reports_the_release_once()
    {
        using var rig = new AnalyticsRig().Started();

        var started = Assert.Single(rig.Track.Counts("session"));
        Assert.Equal(("started", "cold_start", 1L), (started.Kingdom, started.Phylum, started.Value));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", started.Attribute);
        Assert.Equal(started.Attribute, rig.Service.SessionId);

        Assert.Single(rig.Track.Events(YelmTrackDrakRelease.EventName));
        var packages = rig.Track.Events(YelmTrackPackageVersion.EventName).Select(e => (string)e.Data!["genus"]!).ToList();
        Assert.Contains("Quorvel.Metrics.Analytics", packages);
        Assert.Contains("Quorvel.Drak.Services.Track", packages);
        // The order matters here: the engine entry comes after the library packages.
        Assert.Equal("engine_3d", packages[^1]);
        Assert.Equal(AnalyticsRig.AppVersion, rig.Preferences.GetString(AnalyticsRig.Key("package_tracking_app_version")));

        Assert.Equal(Seconds(AnalyticsRig.Start), rig.Preferences.GetLong(AnalyticsRig.Key("installed_utc_timestamp")));
        Assert.Equal(Seconds(AnalyticsRig.Start), rig.Preferences.GetLong(AnalyticsRig.Key("previous_end_utc_timestamp")));
        Assert.Equal(started.Attribute, rig.Preferences.GetString(AnalyticsRig.Key("previous_session_id")));
        Assert.False(rig.Preferences.IsChanged, "the stored session is saved at start");
        Assert.Equal("initializeAppLoadId:OnAppStarted", rig.Calls[^1].Name);
    }

    /// <summary>
    /// The limit itself is already too late: 899 seconds after the stored end continues the
    /// session, 900 seconds ends it.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(14 * 60 + 59, true)]
    [InlineData(15 * 60, false)]
    [InlineData(3 * 60 * 60, false)]
    public void A_relaunch_continues_the_stored_session_only_within_the_inactivity_limit(int secondsAfterEnd, bool continues)
    {
        // The first launch is never stopped, because a stop removes the stored end and would leave
        // the relaunch nothing to continue.
        var first = new AnalyticsRig().Started();
        var id = first.Service.SessionId;
        first.Advance(TimeSpan.FromSeconds(150));
        // This heartbeat is what moves the stored end to 150 seconds after the start. The relaunch
        // gap is measured from there, and the same 150 becomes the length reported for the ended
        // session.
        first.Service.OnHeartBeat();

        using var next = first.Relaunch(TimeSpan.FromSeconds(secondsAfterEnd)).Started();

        var counts = next.Track.Counts("session").ToList();
        Assert.Empty(next.Track.Events(YelmTrackDrakRelease.EventName));
        if (continues)
        {
            Assert.Equal(id, next.Service.SessionId);
            Assert.Empty(counts);
            return;
        }

        // The old session is closed before the new one opens, so the ended report can still carry
        // the old id and its own end time rather than the time of the relaunch.
        Assert.Equal(["ended", "started"], counts.Select(c => c.Kingdom));
        var ended = counts[0];
        Assert.Equal(("background", 150L, id), (ended.Phylum, ended.Value, ended.Attribute));
        Assert.Equal(AnalyticsRig.Start.AddSeconds(150), ended.FromTime);
        var session = Assert.Single(next.Calls, c => c.Api == "session");
        Assert.Equal((AnalyticsRig.Start, AnalyticsRig.Start.AddSeconds(150), "online", id), (session.FromTime, (DateTime)session.Data!["end"]!, session.Kingdom, session.Attribute));
        Assert.Null(session.Data["active"]);
        Assert.Equal("cold_start", counts[1].Phylum);
        Assert.NotEqual(id, next.Service.SessionId);
    }

    /// <summary>
    /// Each row stores an end of 1_714_565_000, which is 200 seconds after the launch clock of
    /// 1_714_564_800, so none continues. Only the second row is reported: a start equal to the end
    /// is a valid length of 0. A start of zero, a start after the end (1200 against 1000) and an
    /// empty id each end the session silently.
    /// </summary>
    [Theory]
    [InlineData(0L, 1000L, "s", false, null)]
    [InlineData(1000L, 1000L, "s", true, 0L)]
    [InlineData(1200L, 1000L, "s", false, null)]
    [InlineData(900L, 1000L, "", false, null)]
    public void A_stored_session_that_cannot_continue_ends_with_or_without_a_report(long start, long end, string id, bool reported, long? seconds)
    {
        var preferences = new InMemoryPreferences();
        var now = TimeUtil.TimestampToDateTime(1_714_564_800L);
        // Zero is stored as it is, without the offset, so that the row tests a start of 0 and not
        // a real moment.
        preferences.SetLong(AnalyticsRig.Key("previous_start_utc_timestamp"), start == 0 ? 0 : 1_714_564_000L + start);
        preferences.SetLong(AnalyticsRig.Key("previous_end_utc_timestamp"), 1_714_564_000L + end);
        preferences.SetString(AnalyticsRig.Key("previous_session_id"), id);

        using var rig = new AnalyticsRig(preferences: preferences, now: now).Started();

        var ended = rig.Track.Counts("session").Where(c => c.Kingdom == "ended").ToList();
        Assert.Equal(reported, ended.Count == 1);
        // With no ended count the value is null, which matches the unreported rows; with two,
        // SingleOrDefault throws, so a double report fails even where none was expected.
        Assert.Equal(seconds, ended.SingleOrDefault()?.Value);
        Assert.Equal("started", rig.Track.Counts("session").Last().Kingdom);
        Assert.NotEqual(id, rig.Service.SessionId);
    }

    /// <summary>
    /// The first relaunch comes one minute after the heartbeat and continues the session, so
    /// version 2.0.0 goes unreported. The second comes after 20 minutes, past the limit, and
    /// reports it, although 2.0.0 had already run once.
    /// </summary>
    [Fact]
    public void A_new_app_version_reports_the_release_again_but_only_when_a_new_session_starts()
    {
        var first = new AnalyticsRig().Started();
        first.Advance(TimeSpan.FromMinutes(2)).Service.OnHeartBeat();
        var continued = first.Relaunch(TimeSpan.FromMinutes(1), b => b.AppVersion = "2.0.0").Started();
        Assert.Empty(continued.Track.Events(YelmTrackDrakRelease.EventName));

        using var renewed = continued.Relaunch(TimeSpan.FromMinutes(20), b => b.AppVersion = "2.0.0").Started();
        Assert.Single(renewed.Track.Events(YelmTrackDrakRelease.EventName));
        Assert.Equal("2.0.0", renewed.Preferences.GetString(AnalyticsRig.Key("package_tracking_app_version")));
    }

    /// <summary>
    /// The minute counts from the last write and includes its end: at 59 seconds nothing changes,
    /// at 60 the end is rewritten, and at 90 only 30 seconds have passed since that write.
    /// </summary>
    [Fact]
    public void The_heart_beat_rewrites_the_stored_end_at_most_once_a_minute_without_a_save()
    {
        using var rig = new AnalyticsRig().Started();
        var endKey = AnalyticsRig.Key("previous_end_utc_timestamp");

        rig.Advance(TimeSpan.FromSeconds(59)).Service.OnHeartBeat();
        Assert.Equal(Seconds(AnalyticsRig.Start), rig.Preferences.GetLong(endKey));

        rig.Advance(TimeSpan.FromSeconds(1)).Service.OnHeartBeat();
        Assert.Equal(Seconds(AnalyticsRig.Start) + 60, rig.Preferences.GetLong(endKey));
        Assert.True(rig.Preferences.IsChanged, "the heartbeat's rewrite waits for the next save");

        rig.Advance(TimeSpan.FromSeconds(30)).Service.OnHeartBeat();
        Assert.Equal(Seconds(AnalyticsRig.Start) + 60, rig.Preferences.GetLong(endKey));
    }

    /// <summary>
    /// Thirty heartbeats cover 300 seconds, well past several rewrites of the stored end, and still
    /// add no report of any kind.
    /// </summary>
    [Fact]
    public void With_only_the_start_notification_nothing_of_pause_stop_or_frames_is_reported()
    {
        using var rig = new AnalyticsRig().Started();
        for (var i = 0; i < 30; i++)
        {
            rig.Advance(TimeSpan.FromSeconds(10)).Service.OnHeartBeat();
        }

        Assert.Equal(["started"], rig.Track.Counts("session").Select(c => c.Kingdom));
        Assert.DoesNotContain(rig.Calls, c => c.Api == "sendImmediately" || c.Counter == "performance");
        Assert.Empty(rig.Service.TotalFrameTimes);
    }

    /// <summary>
    /// The direct service calls repeat a transition that the lifecycle has just made; each returns
    /// false and adds no count. The 300 seconds in the background stay below the limit, so the id
    /// survives.
    /// </summary>
    [Fact]
    public void Pause_and_resume_report_the_foreground_and_background_stretches()
    {
        using var rig = new AnalyticsRig().Started();
        var id = rig.Service.SessionId;

        rig.Advance(TimeSpan.FromSeconds(40)).Lifecycle.Pause(true);
        Assert.False(rig.Service.OnAppPaused(), "a pause while paused");
        rig.Advance(TimeSpan.FromMinutes(5)).Lifecycle.Pause(false);
        Assert.False(rig.Service.OnAppResumed(), "a resume while not paused");

        // Skips the cold start count, leaving only what the pause and the resume reported.
        var counts = rig.Track.Counts("session").Skip(1).ToList();
        Assert.Equal([("backgrounded", "background", 40L), ("foregrounded", "warm_start", 300L)], counts.Select(c => (c.Kingdom!, c.Phylum!, c.Value!.Value)));
        Assert.All(counts, c => Assert.Equal(id, c.Attribute));
        Assert.Single(rig.Calls, c => c.Api == "sendImmediately");
        Assert.Equal(id, rig.Service.SessionId);
    }

    /// <summary>
    /// The background stretch of 900 seconds is still reported in full before the session is
    /// closed. The ended count says 90, not 990, because the session ends at the pause and time in
    /// the background is not part of it.
    /// </summary>
    [Fact]
    public void A_resume_after_the_limit_ends_the_session_at_the_pause_and_starts_a_warm_one()
    {
        using var rig = new AnalyticsRig().Started();
        var id = rig.Service.SessionId;
        rig.Advance(TimeSpan.FromSeconds(90)).Lifecycle.Pause(true);
        rig.Advance(Limit).Lifecycle.Pause(false);

        var counts = rig.Track.Counts("session").Select(c => (c.Kingdom, c.Phylum, c.Value)).ToList();
        Assert.Equal(
            [("started", "cold_start", 1L), ("backgrounded", "background", 90L), ("foregrounded", "warm_start", 900L), ("ended", "background", 90L), ("started", "warm_start", 1L)],
            counts);
        Assert.NotEqual(id, rig.Service.SessionId);
    }

    /// <summary>
    /// The length of 75 seconds comes from the clock at the stop; no heartbeat is needed first.
    /// Afterwards there is no session id, and a heartbeat is refused, so it cannot write the
    /// removed end key back.
    /// </summary>
    [Fact]
    public void A_stop_ends_the_session_normally_and_forgets_it()
    {
        using var rig = new AnalyticsRig().Started();
        rig.Advance(TimeSpan.FromSeconds(75)).Lifecycle.Stop();

        var ended = rig.Track.Counts("session").Last();
        Assert.Equal(("ended", "cold_close", 75L), (ended.Kingdom, ended.Phylum, ended.Value));
        Assert.False(rig.Preferences.HasKey(AnalyticsRig.Key("previous_end_utc_timestamp")));
        Assert.Null(rig.Service.SessionId);
        Assert.False(rig.Service.OnHeartBeat());

        // A later start begins again from the store, which the stop emptied.
        rig.Advance(TimeSpan.FromSeconds(5)).Lifecycle.Start();
        Assert.Equal("started", rig.Track.Counts("session").Last().Kingdom);
    }

    /// <summary>
    /// Each session record carries the flag its session ran with, not the one passed to the renewal
    /// that ends it: the first renewal asks for offline yet reports "online", and the second
    /// reports "offline".
    /// </summary>
    [Fact]
    public void A_renewal_ends_the_session_and_starts_a_warm_one_with_the_new_offline_flag()
    {
        using var rig = new AnalyticsRig().Started();
        Assert.False(rig.Service.OnRenewSession(true), "renewal before sign-in");
        rig.Service.OnUserAuthenticated(Snid.YelmisGameAccount);
        // Drops the reports of the cold start, so that the counts below begin with the first
        // renewal's "ended".
        rig.Calls.Clear();

        rig.Advance(TimeSpan.FromSeconds(30));
        Assert.True(rig.Service.OnRenewSession(true));
        rig.Advance(TimeSpan.FromSeconds(30));
        Assert.True(rig.Service.OnRenewSession(false));

        Assert.Equal(["online", "offline"], rig.Calls.Where(c => c.Api == "session").Select(c => c.Kingdom));
        Assert.Equal(["ended", "started", "ended", "started"], rig.Track.Counts("session").Select(c => c.Kingdom));
        Assert.All(rig.Track.Counts("session").Where(c => c.Kingdom == "started"), c => Assert.Equal("warm_start", c.Phylum));
    }

    /// <summary>
    /// The refusal leaves the running session alone: the count stays at the single start made by
    /// the rig.
    /// </summary>
    [Fact]
    public void A_second_start_is_refused()
    {
        using var rig = new AnalyticsRig().Started();
        Assert.False(rig.Service.OnAppStarted());
        Assert.Single(rig.Track.Counts("session"));
    }
}
