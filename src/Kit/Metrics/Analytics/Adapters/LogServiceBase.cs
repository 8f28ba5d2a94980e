using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;
using Quorvel.Drak.Services.Log;

namespace Quorvel.Metrics.Analytics.Adapters;

/// <summary>
/// The analytics package's own face of the remote log, so analytics does not need the log package:
/// performance, load-time and crash reports, singly or in batches, and the log calls' start events
/// that the telemetry times.
/// </summary>
public abstract class LogServiceBase
{
    public event EventHandler<LogEventArgs<Result>>? BeginLog;

    public event EventHandler<LogEventArgs<LogBatchResult>>? BeginLogBatch;

    public virtual void ClearTelemetryEvents()
    {
    }

    public abstract void AddEntryModifier(Action<IPerformanceMetric>? modifier);

    public abstract void LogPerformance(LogPerformanceBuilder builder);

    public abstract void LogLoadTime(LogLoadTimeBuilder builder);

    public abstract void LogCrash(LogCrashBuilder builder);

    public abstract void LogMetric(IPerformanceMetric metric);

    public abstract void StartBatch();

    public abstract void EndBatch();

    protected void RaiseBeginLog(object? sender, LogEventArgs<Result> args) =>
        EventsUtil.SafeInvoke(BeginLog, Log<LogServiceBase>.Instance, sender, args);

    protected void RaiseBeginLogBatch(object? sender, LogEventArgs<LogBatchResult> args) =>
        EventsUtil.SafeInvoke(BeginLogBatch, Log<LogServiceBase>.Instance, sender, args);
}
