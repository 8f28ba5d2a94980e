using Quorvel.Core.Util;
using Quorvel.Drak.Services.Log;

namespace Kit.Tests.Metrics.Support;

/// <summary>
/// A remote log service of the log package that sends nothing: it keeps every metric and batch handed to it
/// and raises its start-of-call events the way the real one does, with a task the test completes.
/// </summary>
internal sealed class RecordingLogService : LogServiceBase
{
    public List<IPerformanceMetric> Single { get; } = [];

    public List<IPerformanceMetric[]> Batches { get; } = [];

    public TaskCompletionSource<Result> NextCall { get; private set; } = new();

    public override Task<Result> Log(string? level, IDictionary<string, object?>? entry) => Task.FromResult(Result.Success());

    public override Task<LogBatchResult> Log(IEnumerable<LogEntry>? entries, IDictionary<string, object?>? batchModifiers) =>
        Task.FromResult(new LogBatchResult([]));

    public override Task<Result> LogPerformance(IPerformanceMetric? metric)
    {
        Single.Add(metric!);
        var call = NextCall;
        NextCall = new TaskCompletionSource<Result>();
        RaiseBeginLog(this, new LogEventArgs<Result>(call.Task, "LogService.LogPerformance(metric)"));
        return call.Task;
    }

    public override Task<LogBatchResult> LogPerformance(IEnumerable<IPerformanceMetric>? metrics)
    {
        Batches.Add(metrics!.ToArray());
        return Task.FromResult(new LogBatchResult([]));
    }

    protected override void Dispose(bool disposing)
    {
    }
}

/// <summary>A log service that is not the log package's: it has no start-of-call events.</summary>
internal sealed class PlainLogService : ILogService
{
    public List<IPerformanceMetric> Sent { get; } = [];

    public bool IsDisposed => false;

    public Task<Result> Log(string? level, IDictionary<string, object?>? entry) => Task.FromResult(Result.Success());

    public Task<LogBatchResult> Log(IEnumerable<LogEntry>? entries, IDictionary<string, object?>? batchModifiers) => Task.FromResult(new LogBatchResult([]));

    public Task<Result> LogPerformance(IPerformanceMetric? metric)
    {
        Sent.Add(metric!);
        return Task.FromResult(Result.Success());
    }

    public Task<LogBatchResult> LogPerformance(IEnumerable<IPerformanceMetric>? metrics)
    {
        Sent.AddRange(metrics!);
        return Task.FromResult(new LogBatchResult([]));
    }
}
