using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Log;

/// <summary>
/// The remote log service the package registers: entries and metrics collect in two heartbeat-driven
/// batchers and go to the inner service in batches; entries are kept in job files until the back end has
/// them, so they survive a restart. Nothing is sent on the caller's path. Engine thread only, like the
/// heartbeat and the inner service's completions.
/// </summary>
public partial class BatchedLogService : LogServiceBase
{
    public const string BatchModifiersPreferencesKey = "BatchedLogService_batchModifiers";

    /// <summary>How long entry batches wait after the first whole-batch failure in a row; each further one doubles it.</summary>
    public static readonly TimeSpan FirstFailureBackOff = TimeSpan.FromSeconds(5);

    /// <summary>The longest wait after a failed batch; only retries after a wait this long are counted.</summary>
    public static readonly TimeSpan MaxFailureBackOff = TimeSpan.FromMinutes(5);

    private readonly ILogService? service;
    private readonly IBatchedJobStorage<LogEntry>? logStorage;
    private readonly IBatchedJobStorage<LogEntry>? queueStorage;
    private readonly Batcher<LogEntry>? entryBatcher;
    private readonly Batcher<IPerformanceMetric>? metricBatcher;
    private readonly PreferencesBase? preferences;
    private readonly LogJobLedger ledger;
    private readonly IHeartBeat? heartBeat;
    private readonly FailureHold? failures;
    private readonly Action holdTick;
    private readonly Func<DateTime> clock = TimeUtil.CurrentDateTime;

    // Batches kept back until the HTTP service may send (its user is signed in), with when to look again.
    private readonly List<Action<BatchRetryType>> waitingForSignIn = [];
    private readonly List<LogEntry> unsendableReplays = [];
    private DateTime signInCheckAt;
    private IDictionary<string, object?> cachedModifiers = new Dictionary<string, object?>();
    private bool disposed;

    public BatchedLogService(
        ILogService? service,
        IHeartBeat? heartBeat,
        BatcherSettings? entryBatcherSettings,
        BatcherSettings? metricBatcherSettings,
        IBatchedJobStorage<LogEntry>? logStorage,
        IBatchedJobStorage<LogEntry>? queueStorage,
        PreferencesBase? preferences)
        : this(service, heartBeat, entryBatcherSettings, metricBatcherSettings, logStorage, queueStorage, preferences, TimeUtil.CurrentDateTime)
    {
    }

    /// <param name="clock">The UTC time of the batchers and the failure back-off; tests pass their own.</param>
    internal BatchedLogService(
        ILogService? service,
        IHeartBeat? heartBeat,
        BatcherSettings? entryBatcherSettings,
        BatcherSettings? metricBatcherSettings,
        IBatchedJobStorage<LogEntry>? logStorage,
        IBatchedJobStorage<LogEntry>? queueStorage,
        PreferencesBase? preferences,
        Func<DateTime> clock)
    {
        ledger = new LogJobLedger(null);
        holdTick = TickFailures;
        this.clock = clock;
        var checks = default(MultiPreconditions);
        checks.NotNull(service, "service");
        checks.NotNull(heartBeat, "heartBeat");
        if (!checks.IsSuccessful)
        {
            return;
        }

        this.service = service;
        this.logStorage = logStorage;
        this.queueStorage = queueStorage;
        ledger = new LogJobLedger(logStorage);
        entryBatcher = new Batcher<LogEntry>(heartBeat!, RunLogJobs, entryBatcherSettings ?? Batcher<LogEntry>.DefaultSettings(), clock);
        metricBatcher = new Batcher<IPerformanceMetric>(heartBeat!, (jobs, done) => RunPerformanceJobs(jobs, retry => done(retry ? BatchRetryType.CountedRetry : BatchRetryType.None)), metricBatcherSettings ?? Batcher<IPerformanceMetric>.DefaultSettings(), clock);
        failures = new FailureHold(clock, FirstFailureBackOff, MaxFailureBackOff);
        this.heartBeat = heartBeat;
        heartBeat!.HeartBeat += holdTick;
        (heartBeat as IHeartBeatNeeds)?.SetBeatNeed(holdTick, UntilTickNeeded);
        this.preferences = preferences;
        LoadModifiersFromPreferences();
        entryBatcher.OnJobDropped += HandleOnJobDropped;
        foreach (var storage in new[] { logStorage, queueStorage })
        {
            if (storage is null)
            {
                continue;
            }

            storage.OnInsufficientJobStorage += HandleInsufficientJobStorage;
            storage.OnJobLoaded += HandleLogMessagesLoaded;
            storage.KeepReplayedBatches();
            storage.Init();
        }

        if (service is LogServiceBase inner)
        {
            inner.BeginLog += RaiseBeginLog;
            inner.BeginLogBatch += RaiseBeginLogBatch;
        }
    }

    public event EventHandler<LogEntryDroppedEventArgs>? OnCallDropped;

    public event EventHandler<InsufficientJobStorageEventArgs<LogEntry>>? OnInsufficientFileStorage;

    /// <summary>Entries handed in and not yet delivered or given up.</summary>
    internal int PendingEntries => ledger.OwedCount;

    internal Batcher<LogEntry>? EntryBatcher => entryBatcher;

    internal IBatchedJobStorage<LogEntry>? LogStorage => logStorage;

    internal IBatchedJobStorage<LogEntry>? QueueStorage => queueStorage;

    public override Task<Result> Log(string? level, IDictionary<string, object?>? entry)
    {
        var checks = Usable();
        LogService.CheckLevel(ref checks, level);
        checks.NotNull(entry, "entry");
        if (entry is not null)
        {
            checks.True(entry.Count > 0, "entry.Count > 0");
        }

        if (!checks.IsSuccessful)
        {
            return Task.FromResult(Result.Error(null, checks.ErrorMessage));
        }

        if (!LogService.TryCopyFields(entry!, out var fields, out var problem))
        {
            return Task.FromResult(Result.Error(null, problem));
        }

        Enqueue(new LogEntry(level, fields));
        return Task.FromResult(Result.Success());
    }

    /// <summary>
    /// Queues the entries and merges the modifiers into those the next batch carries. An entry without a
    /// level, or with a comma in it (its stored line could not be read back), is refused in its own result.
    /// </summary>
    public override Task<LogBatchResult> Log(IEnumerable<LogEntry>? entries, IDictionary<string, object?>? batchModifiers)
    {
        var checks = Usable();
        checks.NotNull(entries, "entries");
        if (!checks.IsSuccessful)
        {
            return Task.FromResult(new LogBatchResult(checks.ErrorMessage, null, null));
        }

        MergeBatchModifiersWithCache(batchModifiers);
        var results = new List<Result>();
        foreach (var entry in entries!)
        {
            if (LogService.Refusal(entry) is { } refusal)
            {
                results.Add(Result.Error(null, refusal));
                continue;
            }

            // Each hand-in is its own job, over its own copy of the fields.
            if (entry.Entry is null)
            {
                results.Add(Result.Error(null, Preconditions.NotNull(entry.Entry, "entry.Entry").ErrorMessage));
                continue;
            }

            if (!LogService.TryCopyFields(entry.Entry, out var fields, out var problem))
            {
                results.Add(Result.Error(null, problem));
                continue;
            }

            Enqueue(new LogEntry(entry.Level, fields));
            results.Add(Result.Success());
        }

        return Task.FromResult(new LogBatchResult(results));
    }

    public override Task<Result> LogPerformance(IPerformanceMetric? metric)
    {
        var checks = Usable();
        checks.NotNull(metric, "metric");
        if (metric is not null)
        {
            checks.True(LogService.IsMetricName(metric.Metric), "metric.Metric is a name other than \"\", \".\" or \"..\"");
        }

        if (!checks.IsSuccessful)
        {
            return Task.FromResult(Result.Error(null, checks.ErrorMessage));
        }

        metricBatcher!.Add(metric!);
        return Task.FromResult(Result.Success());
    }

    public override Task<LogBatchResult> LogPerformance(IEnumerable<IPerformanceMetric>? metrics)
    {
        var checks = Usable();
        checks.NotNull(metrics, "metrics");
        if (!checks.IsSuccessful)
        {
            return Task.FromResult(new LogBatchResult(checks.ErrorMessage, null, null));
        }

        var list = metrics!.ToList();
        var results = new List<Result>(list.Count);
        foreach (var metric in list)
        {
            if (metric is null || !LogService.IsMetricName(metric.Metric))
            {
                results.Add(Result.Error(null, metric is null
                    ? Preconditions.NotNull(metric, "metric").ErrorMessage
                    : Preconditions.True(false, "metric.Metric is a name other than \"\", \".\" or \"..\"").ErrorMessage));
                continue;
            }

            metricBatcher!.Add(metric);
            results.Add(Result.Success());
        }

        return Task.FromResult(new LogBatchResult(results));
    }

    public void PauseBatchers()
    {
        entryBatcher?.Pause();
        metricBatcher?.Pause();
    }

    public void ResumeBatchers()
    {
        entryBatcher?.Resume();
        metricBatcher?.Resume();
    }

    /// <summary>Sends a batch of each kind now, also while paused.</summary>
    public void Flush()
    {
        entryBatcher?.SendBatchImmediately();
        metricBatcher?.SendBatchImmediately();
    }

    /// <summary>
    /// Unhooks from the inner service, then disposes it, the entry batcher, both storages and the metric
    /// batcher, in that order. Entries not yet delivered stay in the job files for the next run.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!disposing)
        {
            return;
        }

        if (service is LogServiceBase inner)
        {
            inner.BeginLog -= RaiseBeginLog;
            inner.BeginLogBatch -= RaiseBeginLogBatch;
        }

        // Batches kept by the back-off stay in their files for the next run.
        if (heartBeat is not null)
        {
            heartBeat.HeartBeat -= holdTick;
        }

        failures?.Clear();
        waitingForSignIn.Clear();
        (service as IDisposable)?.Dispose();
        entryBatcher?.Dispose();
        logStorage?.Dispose();
        queueStorage?.Dispose();
        metricBatcher?.Dispose();
    }

    private MultiPreconditions Usable()
    {
        var checks = default(MultiPreconditions);
        checks.False(disposed, "disposed");
        checks.NotNull(service, "service");
        return checks;
    }

    private void Enqueue(LogEntry entry)
    {
        ledger.Add(entry);
        entryBatcher!.Add(entry);
    }
}
