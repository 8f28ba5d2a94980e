/*
 * Collects call counts from the tracking hooks and sends them through the batched service that
 * carries the ordinary calls. OnTrackCallsGenerated adds to per-API counters, and the scheduler's
 * update runs Heartbeat, which drains them into one call and passes it to LogBatch. OnBatchFlush
 * watches that service's results to stop or restart the scheduler. The counters and the sequence
 * number are changed under statsLock, as hooks and scheduler may run on different threads. All of
 * this is wired in the constructor and needs all four collaborators; Dispose removes the
 * subscriptions to the hooks and the service.
 */
using System.Globalization;
using System.Text;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// Counts the classic calls of each type and, once an interval, reports the counts as one heartbeat-tagged
/// count call. One client in 1,000 (by player id) reports, a server always. Ten failed normal-priority
/// sends in a row stop the reports until the next successful one.
/// </summary>
public class TrackHeartbeat : TrackHeartbeatBase
{
    /// <summary>
    /// The default of <see cref="TrackHeartbeatSettings.HeartbeatAppId"/> (and of the tracking settings'):
    /// the maker's own app id to which the statistics are attributed, not the game's.
    /// </summary>
    public const string HEARTBEAT_APP_ID = "quorvel-drak-heartbeat";

    /// <summary>
    /// A divisor of the player id, not a percentage; see IsSampled.
    /// </summary>
    public const int CLIENT_SAMPLE_RATE = 1000;
    public const int SERVER_SAMPLE_RATE = 1;
    public const int BATCH_FLUSH_FAILURE_HEARTBEAT_PAUSE_COUNT = 10;
    public const string ClientKingdom = "MobileDRAKHeartbeatV1.0";
    public const string ServerKingdom = "ServerDRAKHeartbeatV1.0";
    public const string Counter = "csharp";

    /// <summary>
    /// Guards trackApiStats and the step of sequenceId, so a count raised while a report is being
    /// built lands in that report or in the next, never in both.
    /// </summary>
    private readonly object statsLock = new();
    private readonly string kingdom = ClientKingdom;
    private readonly int sampleRate = CLIENT_SAMPLE_RATE;
    private readonly PeriodicJobSchedulerBase? jobScheduler;
    private readonly BatchedTrackServiceBase? batchedTrackService;
    private readonly TrackHooksBase? trackHooks;
    /// <summary>
    /// Keyed by API id. ResetApiStats creates the keys before any handler is attached, which lets
    /// Heartbeat index it without a check.
    /// </summary>
    private readonly Dictionary<int, int> trackApiStats = [];
    private readonly ServiceClientBase? serviceClient;
    private readonly string heartbeatAppId;
    /// <summary>
    /// Null until the hooks announce a cold app-load id; a report made before that carries none.
    /// </summary>
    private long? coldAppLoadId;
    /// <summary>
    /// Number of the next report, starting at 0. It advances only in sampled periods and is not
    /// reset while the instance lives.
    /// </summary>
    private long sequenceId;
    private int consecutiveBatchFlushFailureCount;
    private bool disposed;

    public TrackHeartbeat(
        BatchedTrackServiceBase? batchedTrackService, IHeartBeat? heartBeat, TrackHooksBase? trackHooks, ServiceClientBase? serviceClient,
        TrackHeartbeatSettings? settings)
        : this(batchedTrackService, heartBeat, trackHooks, serviceClient, settings, TimeUtil.CurrentDateTime)
    {
    }

    /// <param name="clock">The scheduler's time; tests pass their own.</param>
    internal TrackHeartbeat(
        BatchedTrackServiceBase? batchedTrackService, IHeartBeat? heartBeat, TrackHooksBase? trackHooks, ServiceClientBase? serviceClient,
        TrackHeartbeatSettings? settings, Func<DateTime> clock)
    {
        heartbeatAppId = (settings ?? new TrackHeartbeatSettings.Builder().Build()!).HeartbeatAppId;
        var checks = default(MultiPreconditions);
        checks.NotNull(batchedTrackService, "batchedTrackService");
        checks.NotNull(heartBeat, "heartBeat");
        checks.NotNull(trackHooks, "trackHooks");
        checks.NotNull(serviceClient, "serviceClient");
        // With a collaborator missing, the instance stays inert: Settings is filled, JobScheduler
        // is null, nothing is subscribed, and Dispose has nothing to detach.
        if (!checks.IsSuccessful)
        {
            Settings = settings ?? new TrackHeartbeatSettings.Builder().Build()!;
            return;
        }

        Settings = settings ?? new TrackHeartbeatSettings.Builder().Build()!;
        this.batchedTrackService = batchedTrackService;
        this.trackHooks = trackHooks;
        this.serviceClient = serviceClient;
        // Must come before the subscriptions: OnTrackCallsGenerated ignores an id without a key,
        // and Heartbeat's lookup would throw on one.
        ResetApiStats();
        var schedulerSettings = new PeriodicJobSchedulerSettings.Builder { Interval = Settings.Interval }.Build()!;
        jobScheduler = new PeriodicJobScheduler(heartBeat!, schedulerSettings, clock);
        jobScheduler.Start(Settings.Interval);
        jobScheduler.OnUpdate += Heartbeat;
        trackHooks!.AppLoadIdInitialized += OnAppLoadIdInitialized;
        trackHooks.TrackCallsGenerated += OnTrackCallsGenerated;
        batchedTrackService!.OnBatchFlush += OnBatchFlush;
        // A rate of 1 makes IsSampled return true without reading a session, so a server needs no
        // player id to report.
        if (Settings.InitializeForServer)
        {
            sampleRate = SERVER_SAMPLE_RATE;
            kingdom = ServerKingdom;
        }
    }

    public PeriodicJobSchedulerBase? JobScheduler => jobScheduler;

    public TrackHeartbeatSettings Settings { get; }

    public int SampleRate => sampleRate;

    /// <summary>
    /// The null tests cover an instance whose constructor returned early. Only the scheduler, which
    /// was created here, is disposed; the hooks and the service came from outside and are merely
    /// unsubscribed from.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        jobScheduler?.Dispose();
        if (trackHooks is not null)
        {
            trackHooks.AppLoadIdInitialized -= OnAppLoadIdInitialized;
            trackHooks.TrackCallsGenerated -= OnTrackCallsGenerated;
        }

        if (batchedTrackService is not null)
        {
            batchedTrackService.OnBatchFlush -= OnBatchFlush;
        }
    }

    private void ResetApiStats()
    {
        lock (statsLock)
        {
            foreach (var api in TrackApi.TrackApis)
            {
                trackApiStats[api.Id] = 0;
            }
        }
    }

    /// <summary>
    /// Counts add up within a period: raises of 3 and then 2 for the same type leave 5. An id that
    /// was not seeded is dropped.
    /// </summary>
    private void OnTrackCallsGenerated(object? sender, TrackCallsGeneratedEventArgs args)
    {
        var api = TrackApi.TrackApiByType(args.TrackType);
        lock (statsLock)
        {
            if (trackApiStats.ContainsKey(api.Id))
            {
                trackApiStats[api.Id] += args.Count;
            }
        }
    }

    private void OnAppLoadIdInitialized(object? sender, AppLoadIdInitializedEventArgs args) => coldAppLoadId = args.AppLoadId;

    private void OnBatchFlush(object? sender, OnBatchFlushEventArgs args)
    {
        // High-priority flushes neither add to the failure run nor end it.
        if (args.IsHighPriority || jobScheduler is null)
        {
            return;
        }

        // One success clears the whole run, so nine failures, a success and nine more failures
        // never stop the scheduler. The state test keeps a running scheduler from being started
        // again.
        if (args.Success)
        {
            consecutiveBatchFlushFailureCount = 0;
            if (jobScheduler.State != PeriodicJobSchedulerState.Running)
            {
                jobScheduler.Start();
            }

            return;
        }

        // Increment returns the new value, so the tenth failure in a row yields 10 and stops the
        // scheduler. Later failures still count, but the state test prevents a second stop.
        if (Interlocked.Increment(ref consecutiveBatchFlushFailureCount) >= BATCH_FLUSH_FAILURE_HEARTBEAT_PAUSE_COUNT
            && jobScheduler.State != PeriodicJobSchedulerState.Stopped)
        {
            jobScheduler.Stop();
        }
    }

    /// <summary>
    /// Counting goes on while the scheduler is stopped, since the hooks stay subscribed; the first
    /// report after a restart therefore also covers the pause.
    /// </summary>
    private void Heartbeat(object? sender, PeriodicJobSchedulerUpdateEventArgs args)
    {
        if (!IsSampled())
        {
            // Unsampled players keep nothing from one period to the next.
            ResetApiStats();
            return;
        }

        var genus = new StringBuilder();
        var total = 0;
        long seq;
        // Reading and zeroing share one lock; otherwise a call counted between the two would be
        // wiped without being reported.
        lock (statsLock)
        {
            foreach (var api in TrackApi.TrackApis)
            {
                var count = trackApiStats[api.Id];
                // Ids 1 and 2 with counts 3 and 0 give "1:3;2:0;" and a total of 3. APIs with a
                // zero count are listed too.
                genus.Append(api.Id.ToString(CultureInfo.InvariantCulture)).Append(':')
                    .Append(count.ToString(CultureInfo.InvariantCulture)).Append(';');
                total += count;
                trackApiStats[api.Id] = 0;
            }

            seq = sequenceId++;
        }

        // Drops the last semicolon, turning "1:3;2:0;" into "1:3;2:0". This relies on TrackApis
        // having at least one entry, because an empty builder cannot be shortened.
        genus.Length--;
        var taxonomy = new Taxonomy(kingdom, null, serviceClient!.Settings?.QuorvelAppId, seq.ToString(CultureInfo.InvariantCulture), genus.ToString());
        var call = batchedTrackService!.GetTrackCallFactory()?.CreateCountTrack(
            Counter, total, taxonomy, coldAppLoadId?.ToString(CultureInfo.InvariantCulture), null, null, null, heartbeatAppId);
        if (call is null)
        {
            return;
        }

        // Or-ed in, so tags already on the call are kept.
        call.Tag |= TrackCallTag.HeartbeatStat;
        batchedTrackService.LogBatch([call]);
    }

    /// <summary>
    /// A client is sampled when its player id divides evenly by the rate: at 1000, id 7000 leaves 0
    /// and reports, while 7001 leaves 1 and does not. Without a session or a player id the answer
    /// is false. It is asked anew each period, so a login or a change of player takes effect at the
    /// next one.
    /// </summary>
    private bool IsSampled()
    {
        if (sampleRate == 1)
        {
            return true;
        }

        return serviceClient!.Session is { HasPlayerId: true } session && session.PlayerId.Value % sampleRate == 0;
    }
}
