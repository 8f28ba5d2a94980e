/*
 * Drives the analytics service through AnalyticsRig, which records the tracking calls, holds the
 * preferences and sets the clock. Started brings the service up, OnUserAuthenticated sets off the
 * reports, and the tests read the recorded calls and the stamps left in the preferences. Advance
 * moves time within one process, while Relaunch gives the next process, a given time later, with
 * the stored values carried over. Which reports are due again depends on those stamps, so the
 * tests mostly compare calls and stamps together.
 */
using Kit.Tests.Metrics.Support;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Metrics;

/// <summary>The reports of the first sign-in of a process: their order, their arguments, and the stamps that space them.</summary>
public sealed class AnalyticsAuthenticationTests
{
    /// <summary>
    /// The names join the kind of call with its counter. Two device identifiers give the two
    /// "associate:Unknown" entries, and the screen details have an empty counter, hence the bare
    /// "associate:" at the end.
    /// </summary>
    private static readonly string[] FirstSignInOrder =
    [
        "install", "event:" + YelmTrackPlayerAuth.EventName, "visit", "language", "demographic", "count:sku", "count:notification",
        "associate:Unknown", "associate:Unknown", "associate:",
    ];

    [Fact]
    public void The_first_sign_in_reports_install_player_auth_visit_language_demographic_sku_notifications_and_device()
    {
        using var rig = new AnalyticsRig().Started();
        // Starting the service makes calls of its own; clearing them leaves those of the sign-in.
        rig.Calls.Clear();

        Assert.True(rig.Service.OnUserAuthenticated(Snid.YelmisGameAccount));

        // Calls that carry the app load id are left out, as this test fixes only the order of the
        // reports themselves.
        Assert.Equal(FirstSignInOrder, rig.Calls.Where(c => !c.Api.EndsWith("AppLoadId", StringComparison.Ordinal)).Select(c => c.Name));
        // Taken from the unfiltered list, so nothing at all may come before the install.
        var install = rig.Calls[0];
        Assert.Equal(("YelmisGameAccount", AnalyticsRig.Start), (install.Attribute, install.FromTime));
        var auth = rig.Track.Events(YelmTrackPlayerAuth.EventName).Single().Data!;
        Assert.Equal(("YelmisGameAccount", 3L, TimeUtil.DateTimeToTimestamp(AnalyticsRig.Start)), ((string)auth["channel"]!, (long)auth["clientId"]!, (long)auth["clientDeviceTs"]!));

        var visit = rig.Calls.Single(c => c.Api == "visit");
        // The cast to a nullable bool makes a missing entry null, which fails, instead of letting
        // it pass as false.
        Assert.Equal(("YelmisGameAccount", false), (visit.Attribute, (bool?)visit.Data!["isActive"]));
        var language = rig.Calls.Single(c => c.Api == "language");
        // On a first report there is no earlier language to differ from, so isChanged is false.
        Assert.Equal(("de-AT", "os_locale", false), (language.Attribute, language.Kingdom, (bool?)language.Data!["isChanged"]));
        Assert.Equal("de-AT", rig.Calls.Single(c => c.Api == "demographic").Attribute);

        var sku = rig.Track.Counts("sku").Single();
        // The session id travels in the attribute, which ties this count to the session it was
        // sent in.
        Assert.Equal((AnalyticsRig.AppVersion, "Carrier", "Wifi", rig.Service.SessionId), (sku.Kingdom, sku.Family, sku.Genus, sku.Attribute));
        var notification = rig.Track.Counts("notification").Single();
        Assert.Equal(("game", "push_notif", "all", "enabled", "unknown"), (notification.Kingdom, notification.Phylum, notification.Class, notification.Family, notification.Genus));

        var associates = rig.Calls.Where(c => c.Api == "associate").ToList();
        Assert.Equal(["unique_device_identifier", "unique_device_identifier", "screen_details"], associates.Select(c => c.Attribute));
        Assert.Equal([("Android_id", "Client"), ("Google_aid", "Client")], associates.Take(2).Select(c => (c.Family!, c.Genus!)));
        Assert.All(associates.Take(2), c => Assert.Equal(("unknown", "2023.3.2", "Production"), (c.Kingdom, c.Phylum, c.Class)));
        Assert.Equal(("", "0*0", "0"), (associates[2].Counter, associates[2].Class, associates[2].Family));

        // The install leaves a flag of 1, since it is sent once, whereas the three recurring
        // reports leave the time from which their next one is reckoned.
        Assert.Equal(1, rig.Preferences.GetInt(AnalyticsRig.Key("installed")));
        var now = TimeUtil.DateTimeToTimestamp(AnalyticsRig.Start);
        Assert.All(["language_utc_timestamp", "demographic", "notification"], key => Assert.Equal(now, rig.Preferences.GetLong(AnalyticsRig.Key(key))));
    }

    /// <summary>
    /// Rows pair the call that fails with the stamp that must then be missing. "count" makes the
    /// sku count fail as well, but of the four stamps checked here only the notification one hangs
    /// on a count.
    /// </summary>
    [Theory]
    [InlineData("install", "installed")]
    [InlineData("language", "language_utc_timestamp")]
    [InlineData("demographic", "demographic")]
    [InlineData("count", "notification")]
    public void A_stamp_is_written_only_when_its_report_was_accepted(string failingApi, string unwrittenKey)
    {
        using var rig = new AnalyticsRig().Started();
        rig.Track.Failing.Add(failingApi);

        rig.Service.OnUserAuthenticated(Snid.YelmisGameAccount);

        // The missing stamp is what makes the report due again: a stamp written in spite of the
        // failure would lose the install for good, or the others until their next turn.
        Assert.False(rig.Preferences.HasKey(AnalyticsRig.Key(unwrittenKey)));
        // The player auth event goes out once whichever call fails, even when that is the install
        // just before it.
        Assert.Single(rig.Track.Events(YelmTrackPlayerAuth.EventName));
        // One failure does not stop the reports that follow it, so their stamps are there.
        Assert.All(
            new[] { "installed", "language_utc_timestamp", "demographic", "notification" }.Where(key => key != unwrittenKey),
            key => Assert.True(rig.Preferences.HasKey(AnalyticsRig.Key(key)), key));
    }

    [Fact]
    public void A_failed_install_is_tried_again_at_the_next_launch_with_the_first_start_time()
    {
        var first = new AnalyticsRig().Started();
        // The refused install leaves no flag, so the next process still finds it owing.
        first.Track.Failing.Add("install");
        first.Service.OnUserAuthenticated(Snid.YelmisGameAccount);

        using var next = first.Relaunch(TimeSpan.FromDays(1)).Started();
        next.Service.OnUserAuthenticated(Snid.YelmisGameAccount);

        // The install is sent a day late but carries the time of the first launch, so that time
        // has to outlive the process.
        Assert.Equal(AnalyticsRig.Start, next.Calls.Single(c => c.Api == "install").FromTime);
        Assert.Equal(1, next.Preferences.GetInt(AnalyticsRig.Key("installed")));
    }

    [Fact]
    public void Sign_in_is_reported_once_per_process_and_only_after_start()
    {
        // Signing in before the service has started returns false and records nothing.
        using var early = new AnalyticsRig();
        Assert.False(early.Service.OnUserAuthenticated(Snid.YelmisGameAccount));
        Assert.Empty(early.Calls);

        using var rig = new AnalyticsRig().Started();
        Assert.True(rig.Service.OnUserAuthenticated(Snid.YelmisGameAccount));
        var count = rig.Calls.Count;
        // A different network changes nothing: the limit is one sign-in per process, not one per
        // network.
        Assert.False(rig.Service.OnUserAuthenticated(Snid.Facebook));
        Assert.Equal(count, rig.Calls.Count);
    }

    [Fact]
    public void An_app_that_was_already_installed_never_sends_the_install_or_player_auth()
    {
        // The setting is made while the rig is being built, so it is in place before the service
        // starts.
        using var rig = new AnalyticsRig(b => b.WasAlreadyInstalled = true).Started();
        rig.Service.OnUserAuthenticated(Snid.YelmisGameAccount);

        Assert.DoesNotContain(rig.Calls, c => c.Api == "install" || c.Counter == YelmTrackPlayerAuth.EventName);
        // With the install and player auth left out, the visit still comes ahead of the language.
        Assert.Equal("visit", rig.Calls.First(c => c.Api is "visit" or "language").Api);
    }

    [Fact]
    public void A_resume_sends_the_next_visit_from_exactly_twelve_hours_after_the_last_one()
    {
        using var rig = new AnalyticsRig().Started();
        rig.Service.OnUserAuthenticated(Snid.YelmisGameAccount);
        var visits = new List<int>();
        // The waits add up from the visit sent at sign-in. After 11:59:59 there is still one
        // visit; one more second makes exactly twelve hours and sends the second. Eleven hours
        // later it is too early for a third. The first resume sends nothing and must not restart
        // the twelve hours, or the second would come too soon as well.
        foreach (var wait in new[] { TimeSpan.FromHours(12) - TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1), TimeSpan.FromHours(11) })
        {
            // Pausing before the clock moves lets the time pass while the app is in the
            // background.
            rig.Service.OnAppPaused();
            rig.Advance(wait).Service.OnAppResumed();
            visits.Add(rig.Calls.Count(c => c.Api == "visit"));
        }

        Assert.Equal([1, 2, 2], visits);
    }

    /// <summary>
    /// After one day the weekly reports are not due; after exactly seven they are, so the limit
    /// itself counts as due. The visit and the sku count do not depend on it, since a new process
    /// sends them again.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(7, true)]
    public void Language_demographic_and_notifications_wait_seven_days_while_visit_and_sku_come_every_process(int days, bool again)
    {
        var first = new AnalyticsRig().Started();
        first.Service.OnUserAuthenticated(Snid.YelmisGameAccount);

        using var next = first.Relaunch(TimeSpan.FromDays(days)).Started();
        next.Service.OnUserAuthenticated(Snid.YelmisGameAccount);

        var names = next.Calls.Select(c => c.Name).ToList();
        Assert.Contains("visit", names);
        Assert.Contains("count:sku", names);
        Assert.Equal(again, names.Contains("language"));
        Assert.Equal(again, names.Contains("demographic"));
        Assert.Equal(again, names.Contains("count:notification"));
        // The install was accepted in the first process, and its flag has no expiry.
        Assert.DoesNotContain("install", names);
    }

    [Fact]
    public void Stamps_after_2038_are_kept_in_64_bits_so_sessions_continue_and_the_weekly_reports_stay_weekly()
    {
        // Far enough ahead that the seconds no longer fit a 32-bit integer, whose largest value is
        // 2147483647.
        var after2038 = new DateTime(2039, 3, 1, 8, 0, 0, DateTimeKind.Utc);
        var first = new AnalyticsRig(now: after2038).Started();
        first.Service.OnUserAuthenticated(Snid.YelmisGameAccount);
        first.Advance(TimeSpan.FromMinutes(3)).Service.OnHeartBeat();
        var id = first.Service.SessionId;

        var stamp = first.Preferences.GetLong(AnalyticsRig.Key("previous_end_utc_timestamp"));
        // Makes sure the test really works beyond the 32-bit range; a value cut to 32 bits could
        // not pass.
        Assert.True(stamp > int.MaxValue);
        Assert.Equal(TimeUtil.DateTimeToTimestamp(after2038), first.Preferences.GetLong(AnalyticsRig.Key("language_utc_timestamp")));

        using var next = first.Relaunch(TimeSpan.FromMinutes(5)).Started();
        next.Service.OnUserAuthenticated(Snid.YelmisGameAccount);

        // Five minutes after the relaunch began the old session is still carried on, so the id
        // stays and no new session is counted. That requires the end stamp to be read back whole.
        Assert.Equal(id, next.Service.SessionId);
        Assert.Empty(next.Track.Counts("session"));
        // A truncated stamp would seem to lie far in the past, and these reports would come at
        // every launch instead of weekly.
        Assert.DoesNotContain(next.Calls, c => c.Api is "language" or "demographic" || c.Counter == "notification");
    }

    [Fact]
    public void Stamps_a_stored_build_wrote_as_32_bit_values_are_still_read()
    {
        var preferences = new InMemoryPreferences();
        // The stored session ended 120 seconds before the rig's start and began 600 seconds before
        // that, so it is recent enough to be continued.
        var end = TimeUtil.DateTimeToTimestamp(AnalyticsRig.Start) - 120;
        preferences.SetInt(AnalyticsRig.Key("previous_start_utc_timestamp"), (int)end - 600);
        preferences.SetInt(AnalyticsRig.Key("previous_active_utc_timestamp"), 0);
        preferences.SetInt(AnalyticsRig.Key("previous_end_utc_timestamp"), (int)end);
        preferences.SetString(AnalyticsRig.Key("previous_session_id"), "kept-session");
        // Two minutes old, so the language report is not due, provided that the 32-bit value is
        // found at all.
        preferences.SetInt(AnalyticsRig.Key("language_utc_timestamp"), (int)end);
        preferences.SetInt(AnalyticsRig.Key("installed"), 1);

        using var rig = new AnalyticsRig(preferences: preferences).Started();
        rig.Service.OnUserAuthenticated(Snid.YelmisGameAccount);

        Assert.Equal("kept-session", rig.Service.SessionId);
        Assert.DoesNotContain(rig.Calls, c => c.Api is "language" or "install");
        // No demographic stamp was stored, so this report is sent. It shows that the sign-in did
        // run and that the missing language and install are due to their stored values.
        Assert.Contains(rig.Calls, c => c.Api == "demographic");
    }
}
