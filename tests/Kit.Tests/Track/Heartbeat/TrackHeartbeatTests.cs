/*
 * Runs the tracking statistics report against a rig whose clock and sends are driven by hand. A
 * test logs calls on the rig's service, moves time with Advance, and reads the reports back from
 * the normal-priority queue, where they are recognised by their HeartbeatStat tag. The rig starts
 * offline, so flushes fail until a test sets IsOnline. SendDue pushes queued calls towards the
 * network, and the rig's Flushes list records the success and priority of each attempt.
 */
using Kit.Tests.Track.Support;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Heartbeat;

/// <summary>The statistics report: sampling, the genus of all 33 call types, the pause after ten failed sends.</summary>
public sealed class TrackHeartbeatTests
{
    [Fact]
    public void A_sampled_player_reports_the_counts_of_every_call_type_once_an_interval()
    {
        // The player ids that report in these tests are multiples of 1000; 1001 does not.
        using var run = new HeartbeatRun(playerId: 3000);
        run.Rig.Service.LogCount("a");
        run.Rig.Service.LogCount("b");
        run.Rig.Service.LogVisit();
        run.Rig.Hooks.RaiseAppLoadIdInitialized(321);

        // The interval is 60 seconds, so nothing may appear at 59 and one report is due a second
        // later.
        run.Rig.Advance(59);
        Assert.Empty(run.Reports);
        run.Rig.Advance(1);

        var report = Fields(run.Reports.Single());
        // The genus lists each api as id:count, in the order of TrackApis, with zeros included.
        // Two count calls give 4:2 and one visit gives 31:1, which together make the report's
        // value of 3.
        var genus = string.Join(";", TrackApi.TrackApis.Select(api => api.Id + ":" + api.Id switch { 4 => 2, 31 => 1, _ => 0 }));
        Assert.Equal(("csharp", 3L, "321", TrackHeartbeat.HEARTBEAT_APP_ID), ((string)report["counter"]!, (long)report["value"]!, (string)report["attribute"]!, (string)report["overrideAppId"]!));
        Assert.Equal(("MobileDRAKHeartbeatV1.0", "tavrin-test", "0", genus), ((string)report["kingdom"]!, (string)report["class"]!, (string)report["family"]!, (string)report["genus"]!));
        Assert.True(run.Reports.Single().TrackCall!.Tag.HasFlag(TrackCallTag.HeartbeatStat));
    }

    [Fact]
    public void The_next_report_carries_the_next_sequence_number_and_only_the_new_counts()
    {
        using var run = new HeartbeatRun(playerId: 1000);
        run.Rig.Advance(60);
        run.Rig.Service.LogCount("a");

        run.Rig.Advance(60);

        // The sequence number travels as text in family and starts at "0", so the second report
        // carries "1".
        var second = Fields(run.Reports[1]);
        Assert.Equal("1", second["family"]);

        // The first report itself was a count call: it is counted in the second.
        Assert.Equal(2L, second["value"]);
    }

    [Theory]
    [InlineData(1001L, false)]
    [InlineData(null, false)]
    [InlineData(7000L, true)]
    public void Only_one_client_in_a_thousand_reports_and_the_others_forget_their_counts(long? playerId, bool reports)
    {
        using var run = new HeartbeatRun(playerId: playerId);
        run.Rig.Service.LogCount("a");

        run.Rig.Advance(60);

        Assert.Equal(reports ? 1 : 0, run.Reports.Count);
        if (!reports)
        {
            // The call logged before this sign-in belonged to an unsampled interval. The new
            // player's first report shows 0 instead of 1, so the counts were dropped when that
            // interval ended, not saved up.
            run.Rig.Client.SignIn(playerId: 2000);
            run.Rig.Advance(60);
            Assert.Equal(0L, Fields(run.Reports.Single())["value"]);
        }
    }

    [Fact]
    public void A_server_always_reports_under_its_own_kingdom()
    {
        // No player is signed in, yet the report goes out: a server has a sample rate of 1 and
        // needs no player id.
        using var run = new HeartbeatRun(playerId: null, server: true);

        run.Rig.Advance(60);

        Assert.Equal("ServerDRAKHeartbeatV1.0", Fields(run.Reports.Single())["kingdom"]);
        Assert.Equal(1, run.Heartbeat.SampleRate);
    }

    [Fact]
    public void Ten_failed_normal_sends_in_a_row_stop_the_reports_and_one_success_starts_them_again()
    {
        // The long interval keeps the regular report out of the way while the failures are being
        // collected.
        using var run = new HeartbeatRun(playerId: 1000, interval: 3000);
        run.Rig.Service.LogInstall("channel");
        // Five high-priority failures come first. With the nine normal ones that follow there are
        // 14 in all, yet the job still runs, so only normal sends count towards the ten.
        SendUntil(run, () => Failures(run, high: true) == 5);
        run.Rig.Service.LogCount("waiting");
        SendUntil(run, () => Failures(run, high: false) == 9);

        Assert.Equal(PeriodicJobSchedulerState.Running, run.Heartbeat.JobScheduler!.State);
        SendUntil(run, () => Failures(run, high: false) == 10);
        Assert.Equal(PeriodicJobSchedulerState.Stopped, run.Heartbeat.JobScheduler.State);
        // This passes the 3000-second interval, so a job that was still running would have
        // reported.
        run.Rig.Advance(4000);
        Assert.Empty(run.Reports);

        run.Rig.Net.IsOnline = true;
        // Success comes first in the pair and high priority second, so this waits for a normal
        // send that succeeds.
        SendUntil(run, () => run.Rig.Flushes.Contains((true, false)));
        // A tenth of a second is enough for a report, so the restarted job does not wait out
        // another full interval.
        run.Rig.Advance(0.1);

        Assert.Single(run.Reports);
    }

    private static int Failures(HeartbeatRun run, bool high) => run.Rig.Flushes.Count(flush => !flush.Success && flush.High == high);

    /// <summary>
    /// The condition is tested before each send, so the loop stops at the first tick that meets it;
    /// that is what lets a test look at nine failures and then at ten. The cap of 100 ticks turns a
    /// condition that is never met into a failed assertion instead of an endless loop.
    /// </summary>
    private static void SendUntil(HeartbeatRun run, Func<bool> done)
    {
        for (var tick = 0; tick < 100 && !done(); tick++)
        {
            run.Rig.SendDue();
        }

        Assert.True(done());
    }

    [Fact]
    public void A_heartbeat_missing_a_collaborator_does_nothing()
    {
        // Service and client are missing, so no job is created. The null settings fall back to the
        // default of 60 seconds.
        using var heartbeat = new TrackHeartbeat(null, new ManualHeartBeat(), new TrackHooks(), null, null);

        Assert.Null(heartbeat.JobScheduler);
        Assert.Equal(TimeSpan.FromSeconds(60), heartbeat.Settings.Interval);
    }

    [Fact]
    public void The_settings_refuse_an_interval_that_is_not_positive()
    {
        Assert.Null(new TrackHeartbeatSettings.Builder { Interval = TimeSpan.Zero }.Build());
        var copied = new TrackHeartbeatSettings.Builder(new TrackHeartbeatSettings.Builder { Interval = TimeSpan.FromSeconds(5), InitializeForServer = true }.Build()!).Build()!;
        Assert.Equal((TimeSpan.FromSeconds(5), true), (copied.Interval, copied.InitializeForServer));
    }

    /// <summary>
    /// SerializeData leaves out the outer braces, so they are put back before parsing.
    /// </summary>
    private static Dictionary<string, object?> Fields(TrackEventBase unit) =>
        (Dictionary<string, object?>)Quorvel.Core.JsonUtil.Json.Deserialize("{" + unit.SerializeData() + "}")!;

    /// <summary>The heartbeat statistics on the batched service of a rig that starts offline, so reports stay queued.</summary>
    private sealed class HeartbeatRun : IDisposable
    {
        public HeartbeatRun(long? playerId, bool server = false, int interval = 60)
        {
            Rig = new TrackRig();
            Rig.Net.IsOnline = false;
            if (playerId is { } id)
            {
                Rig.Client.SignIn(playerId: id);
            }
            else
            {
                // A null player id means no session at all, not a session without a player.
                Rig.Client.SetSession(null);
            }

            var settings = new TrackHeartbeatSettings.Builder { Interval = TimeSpan.FromSeconds(interval), InitializeForServer = server }.Build();
            // The clock is passed as a function, so the heartbeat reads the rig's current time on
            // each call and follows Advance.
            Heartbeat = new TrackHeartbeat(Rig.Service, Rig.HeartBeat, Rig.Hooks, Rig.Client, settings, () => Rig.Now);
        }

        public TrackRig Rig { get; }

        public TrackHeartbeat Heartbeat { get; }

        /// <summary>The reports queued so far, in order.</summary>
        public List<TrackEventBase> Reports =>
            Rig.Normal!.EverStored.Where(u => u.TrackCall?.Tag.HasFlag(TrackCallTag.HeartbeatStat) == true).ToList();

        public void Dispose()
        {
            // The heartbeat goes first because it uses the rig's service, hooks and client.
            Heartbeat.Dispose();
            Rig.Dispose();
        }
    }
}
