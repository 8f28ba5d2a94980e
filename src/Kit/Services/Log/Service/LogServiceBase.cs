/*
 * Fixes the logging surface and leaves the sending to subclasses, with single and batch forms for
 * both entries and performance metrics. A subclass announces a post through the two protected
 * raise methods, because C# lets only the declaring class invoke its events. Disposal runs the
 * subclass's cleanup first and then marks the object disposed.
 */
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Log;

/// <summary>The remote log service as its callers hold it, with the events raised just before each post.</summary>
public abstract class LogServiceBase : ILogService, IDisposable
{
    public event EventHandler<LogEventArgs<Result>>? BeginLog;

    public event EventHandler<LogEventArgs<LogBatchResult>>? BeginLogBatch;

    public bool IsDisposed { get; private set; }

    public abstract Task<Result> Log(string? level, IDictionary<string, object?>? entry);

    public abstract Task<LogBatchResult> Log(IEnumerable<LogEntry>? entries, IDictionary<string, object?>? batchModifiers);

    public abstract Task<Result> LogPerformance(IPerformanceMetric? metric);

    public abstract Task<LogBatchResult> LogPerformance(IEnumerable<IPerformanceMetric>? metrics);

    public void Dispose()
    {
        // IsDisposed is still false while this runs, and a second Dispose call runs it again, so
        // an override must tolerate repeats.
        Dispose(true);
        IsDisposed = true;
        GC.SuppressFinalize(this);
    }

    protected abstract void Dispose(bool disposing);

    protected void RaiseBeginLog(object? sender, LogEventArgs<Result> args) =>
        EventsUtil.SafeInvoke(BeginLog, global::Quorvel.Core.YelmLogger.Log<LogServiceBase>.Instance, sender, args);

    protected void RaiseBeginLogBatch(object? sender, LogEventArgs<LogBatchResult> args) =>
        EventsUtil.SafeInvoke(BeginLogBatch, global::Quorvel.Core.YelmLogger.Log<LogServiceBase>.Instance, sender, args);
}
