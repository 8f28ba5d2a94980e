/*
 * Records the batches a batching front hands down and lets a test decide when and how they end. A
 * batch call stores a copy, then returns the automatic answer if there is one, or else the batch's
 * own Completion task, which stays pending until the test sets it. Single-entry calls succeed at
 * once and are not recorded.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Log;

namespace Kit.Tests.Services.Log;

/// <summary>
/// The batching front's inner service, answered by the test: every batch waits until the test settles it,
/// unless <see cref="AutoAnswer"/> does at once.
/// </summary>
internal sealed class ScriptedInnerService : LogServiceBase
{
    public List<SentBatch> Batches { get; } = [];

    public List<SentMetrics> MetricBatches { get; } = [];

    /// <summary>
    /// Returning null for a batch leaves that batch pending, so a test can answer some and hold
    /// others.
    /// </summary>
    public Func<SentBatch, Task<LogBatchResult>?>? AutoAnswer { get; set; }

    public Func<SentMetrics, Task<LogBatchResult>?>? AutoAnswerMetrics { get; set; }

    public Action? Disposed { get; set; }

    public SentBatch Last => Batches[^1];

    public override Task<Result> Log(string? level, IDictionary<string, object?>? entry) => Task.FromResult(Result.Success());

    public override Task<LogBatchResult> Log(IEnumerable<LogEntry>? entries, IDictionary<string, object?>? batchModifiers)
    {
        // The lists are copied so that later changes to the caller's collections do not alter the
        // record; the entries themselves are shared.
        var batch = new SentBatch([.. entries!], batchModifiers is null ? null : new Dictionary<string, object?>(batchModifiers));
        // Recorded before the automatic answer runs, so that callback can already read this batch
        // through Last.
        Batches.Add(batch);
        return AutoAnswer?.Invoke(batch) ?? batch.Completion.Task;
    }

    public override Task<Result> LogPerformance(IPerformanceMetric? metric) => Task.FromResult(Result.Success());

    public override Task<LogBatchResult> LogPerformance(IEnumerable<IPerformanceMetric>? metrics)
    {
        var batch = new SentMetrics([.. metrics!]);
        MetricBatches.Add(batch);
        return AutoAnswerMetrics?.Invoke(batch) ?? batch.Completion.Task;
    }

    public void RaiseBegin() => RaiseBeginLog(this, new LogEventArgs<Result>(Task.FromResult(Result.Success()), "LogService.Log(level, entry)"));

    /// <summary>
    /// The rejected values are zero-based positions: Delivered(3, 1) gives success, error, success.
    /// </summary>
    public static Task<LogBatchResult> Delivered(int count, params int[] rejected) =>
        Task.FromResult(new LogBatchResult([.. Enumerable.Range(0, count).Select(i => rejected.Contains(i) ? Result.Error(null, "rejected") : Result.Success())]));

    /// <summary>
    /// Built from a message instead of a list of entry results, as Delivered is.
    /// </summary>
    public static Task<LogBatchResult> Refused() => Task.FromResult(new LogBatchResult("Too many log entries are queued", null, null));

    protected override void Dispose(bool disposing) => Disposed?.Invoke();

    public sealed record SentBatch(List<LogEntry> Entries, Dictionary<string, object?>? Modifiers)
    {
        public TaskCompletionSource<LogBatchResult> Completion { get; } = new();

        public string[] Lines => [.. Entries.Select(entry => entry.SerializeData())];

        /// <summary>
        /// Works once per batch, since a second SetResult throws. Continuations may run inside this
        /// call, before it returns.
        /// </summary>
        public void Deliver(params int[] rejected) => Completion.SetResult(Delivered(Entries.Count, rejected).Result);
    }

    public sealed record SentMetrics(List<IPerformanceMetric> Metrics)
    {
        public TaskCompletionSource<LogBatchResult> Completion { get; } = new();
    }
}
