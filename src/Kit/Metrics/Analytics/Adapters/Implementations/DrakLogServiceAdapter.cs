/*
 * Turns builders into metric records and passes them to an optional log service, with the three
 * typed log methods all going through LogMetric. LogMetric stops nameless records, then either
 * modifies and sends a record at once or queues it until EndBatch modifies and sends the whole
 * queue. The batchMode flag alone picks the route, so StartBatch and EndBatch calls have to
 * alternate.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Log;
using EngineLog = global::Platform.Diagnostics.EngineLog;
using LogPackageService = Quorvel.Drak.Services.Log.LogServiceBase;

namespace Quorvel.Metrics.Analytics.Adapters.Implementations;

/// <summary>
/// The analytics facade over a remote log service: each report becomes one metric record, sent at once,
/// or collected between <see cref="StartBatch"/> and <see cref="EndBatch"/> and sent as one batch (the
/// oldest dropped beyond the batch limit). Over the log package's own service it also passes on that
/// service's log-call events, which the telemetry times.
/// </summary>
public class DrakLogServiceAdapter : LogServiceBase
{
    /// <summary>
    /// May be null: records are then still checked, modified and queued, but go nowhere.
    /// </summary>
    private readonly ILogService? logService;
    private readonly int batchLimit;
    private readonly List<IPerformanceMetric> batch = [];
    private readonly List<Action<IPerformanceMetric>> modifiers = [];
    private bool batchMode;

    public DrakLogServiceAdapter(ILogService? logService, int batchLimit)
    {
        this.logService = logService;
        this.batchLimit = batchLimit;
        // The start events belong to the log package's base class, not to ILogService, so any
        // other implementation is accepted but forwards no events.
        if (logService is LogPackageService events)
        {
            events.BeginLog += ForwardBeginLog;
            events.BeginLogBatch += ForwardBeginLogBatch;
        }
    }

    private static LoggerBase Logger => Log<DrakLogServiceAdapter>.Instance;

    /// <summary>
    /// Undoes the constructor's subscriptions; a second call changes nothing, and records can still
    /// be sent afterwards.
    /// </summary>
    public override void ClearTelemetryEvents()
    {
        if (logService is LogPackageService events)
        {
            events.BeginLog -= ForwardBeginLog;
            events.BeginLogBatch -= ForwardBeginLogBatch;
        }
    }

    public override void AddEntryModifier(Action<IPerformanceMetric>? modifier)
    {
        if (modifier is not null)
        {
            modifiers.Add(modifier);
        }
    }

    /// <summary>
    /// A null builder is caught by the record's shared checks, which leave its name empty, so
    /// LogMetric stops it.
    /// </summary>
    public override void LogPerformance(LogPerformanceBuilder builder) => LogMetric(new LogPerformanceMetric(builder));

    public override void LogLoadTime(LogLoadTimeBuilder builder) => LogMetric(new LogLoadTimeMetric(builder));

    public override void LogCrash(LogCrashBuilder builder) => LogMetric(new LogCrashMetric(builder));

    public override void LogMetric(IPerformanceMetric metric)
    {
        if (!Preconditions.NotNull(metric, "metric"))
        {
            return;
        }

        // A record without a name has no path on the back end and no fields worth a request.
        if (string.IsNullOrEmpty(metric.Metric))
        {
            Logger.Warn("A metric record without a name is not sent: {0}", metric.GetType().Name);
            EngineLog.Warning("Analytics: a " + metric.GetType().Name + " failed its builder checks and is not sent.");
            return;
        }

        if (!batchMode)
        {
            Modify(metric);
            // The pattern covers both a missing service and a null result, so IgnoreErrors gets a
            // real object.
            if (logService?.LogPerformance(metric) is { } sent)
            {
                ServiceUtils.IgnoreErrors(sent);
            }

            return;
        }

        // With a limit of 3, a fourth record pushes out the first. The Count > 0 test keeps
        // RemoveAt off an empty list: with a limit of 0 the first record is still queued, and each
        // later one replaces it.
        if (batch.Count >= batchLimit && batch.Count > 0)
        {
            batch.RemoveAt(0);
        }

        batch.Add(metric);
    }

    public override void StartBatch()
    {
        if (Preconditions.False(batchMode, "mBatchMode"))
        {
            batchMode = true;
        }
    }

    public override void EndBatch()
    {
        if (!Preconditions.True(batchMode, "mBatchMode"))
        {
            return;
        }

        if (batch.Count > 0)
        {
            // The records are copied out before the queue is cleared, because both the modifiers
            // and the send work on them afterwards.
            var metrics = batch.ToArray();
            batch.Clear();
            foreach (var metric in metrics)
            {
                Modify(metric);
            }

            logService?.LogPerformance(metrics).IgnoreErrors();
        }

        batchMode = false;
    }

    /// <summary>
    /// Runs in the order the modifiers were added, and only at sending: a modifier added in
    /// mid-batch also applies to records already queued, and a dropped record is never modified.
    /// </summary>
    private void Modify(IPerformanceMetric metric)
    {
        foreach (var modifier in modifiers)
        {
            modifier(metric);
        }
    }

    private void ForwardBeginLog(object? sender, LogEventArgs<Result> args) => RaiseBeginLog(sender, args);

    private void ForwardBeginLogBatch(object? sender, LogEventArgs<LogBatchResult> args) => RaiseBeginLogBatch(sender, args);
}
