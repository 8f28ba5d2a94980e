using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Log;

/// <summary>
/// The remote log service over HTTP. While the service client has no signed-in user it keeps what it is
/// given in bounded in-memory queues (entries also in the queue storage) and sends them once, when the
/// client becomes ready. Engine thread only: the queues and the readiness subscription are plain fields.
/// </summary>
public partial class LogService : LogServiceBase
{
    public const string TooManyLogEntries = "Too many log entries are queued";
    public const string TooManyPerformanceMetrics = "Too many performance metrics are queued";

    private const int maxQueuedLogEntries = 256;
    private const int maxQueuedPerformanceMetrics = 256;

    private readonly ServiceClientBase? serviceClient;
    private readonly ServicesSettings? settings;
    private readonly DeviceInfoBase? deviceInfo;
    private readonly IBatchedJobStorage<LogEntry>? queueStorage;
    private List<LogEntry> queuedLogEntries = [];
    private List<IPerformanceMetric> queuedPerformanceMetrics = [];
    private EventHandler? sessionIsSetHandler;
    private bool disposed;

    public LogService(ServiceClientBase? serviceClient, ServicesSettings? settings, IBatchedJobStorage<LogEntry>? queueStorage)
        : this(serviceClient, settings, DeviceInfo.Instance, queueStorage)
    {
    }

    public LogService(ServiceClientBase? serviceClient, ServicesSettings? settings, DeviceInfoBase? deviceInfo, IBatchedJobStorage<LogEntry>? queueStorage)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(serviceClient, "serviceClient");
        checks.NotNull(settings, "settings");
        checks.NotNull(deviceInfo, "deviceInfo");
        if (!checks.IsSuccessful)
        {
            return;
        }

        this.serviceClient = serviceClient;
        this.settings = settings;
        this.deviceInfo = deviceInfo;
        this.queueStorage = queueStorage;
    }

    public event EventHandler<QueuedLogResultEventArgs>? QueuedLogResultsReceived;

    /// <summary>When true, calls are sent at once even without a signed-in user.</summary>
    public bool QueuesDisabled { get; set; }

    private bool SendsNow => serviceClient!.HasUserAuth || QueuesDisabled;

    /// <summary>True while a call would go to the pre-login queue instead of the back end.</summary>
    internal bool WaitsForSignIn => !disposed && serviceClient is not null && !SendsNow;

    public override Task<Result> Log(string? level, IDictionary<string, object?>? entry)
    {
        var checks = Usable();
        CheckLevel(ref checks, level);
        checks.NotNull(entry, "entry");
        if (entry is not null)
        {
            checks.True(entry.Count > 0, "entry.Count > 0");
        }

        if (!checks.IsSuccessful)
        {
            return Task.FromResult(Result.Error(null, checks.ErrorMessage));
        }

        if (!TryCopyFields(entry!, out var fields, out var problem))
        {
            return Task.FromResult(Result.Error(null, problem));
        }

        entry = fields;
        if (SendsNow)
        {
            var completion = new TaskCompletionSource<Result>();
            RaiseBeginLog(this, new LogEventArgs<Result>(completion.Task, "LogService.Log(level, entry)"));
            Complete(Post(EntryPath(level!), entry), completion, GetResultFromJson);
            return completion.Task;
        }

        if (queuedLogEntries.Count >= maxQueuedLogEntries)
        {
            return Task.FromResult(Result.Error(null, TooManyLogEntries));
        }

        var queued = new LogEntry(level, entry);
        queuedLogEntries.Add(queued);
        queueStorage?.Store(queued);
        ListenToSessionIsSet();
        return Task.FromResult(Result.Success());
    }

    /// <summary>
    /// Sends or queues the entries; an entry whose level its queue line or the path could not carry is
    /// refused in its own result, in its place, and the others go on.
    /// </summary>
    public override Task<LogBatchResult> Log(IEnumerable<LogEntry>? entries, IDictionary<string, object?>? batchModifiers)
    {
        var checks = Usable();
        checks.NotNull(entries, "entries");
        if (!checks.IsSuccessful)
        {
            return Task.FromResult(new LogBatchResult(checks.ErrorMessage, null, null));
        }

        var given = entries!.ToList();
        var refusals = given.ConvertAll(Refusal);
        var list = given.Where((_, i) => refusals[i] is null).ToList();
        if (SendsNow)
        {
            var sent = InternalLog(list, batchModifiers);
            if (list.Count == given.Count)
            {
                return sent;
            }

            var completion = new TaskCompletionSource<LogBatchResult>();
            sent.ContinueWith(
                finished =>
                {
                    if (finished.IsCanceled)
                    {
                        completion.TrySetCanceled();
                    }
                    else if (finished.IsFaulted)
                    {
                        completion.TrySetException(finished.Exception!.InnerExceptions);
                    }
                    else
                    {
                        completion.TrySetResult(WithRefusals(finished.Result, refusals));
                    }
                },
                TaskContinuationOptions.ExecuteSynchronously);
            return completion.Task;
        }

        if (queuedLogEntries.Count + list.Count > maxQueuedLogEntries)
        {
            return Task.FromResult(new LogBatchResult(TooManyLogEntries, null, null));
        }

        queuedLogEntries.AddRange(list);
        foreach (var entry in list)
        {
            queueStorage?.Store(entry);
        }

        if (list.Count > 0)
        {
            ListenToSessionIsSet();
        }

        return Task.FromResult(WithRefusals(new LogBatchResult(Successes(list.Count)), refusals));
    }

    /// <summary>Why an entry handed in a batch cannot go, or null when it can.</summary>
    internal static string? Refusal(LogEntry? entry)
    {
        if (IsSendable(entry))
        {
            return null;
        }

        var refused = default(MultiPreconditions);
        refused.NotNull(entry, "entry");
        if (entry is not null)
        {
            CheckLevel(ref refused, entry.Level);
        }

        return refused.ErrorMessage;
    }

    // The results of the entries that went, with each refused one's failure put back in its place; a reply
    // that answers for fewer entries leaves the rest failed, as not known to be delivered.
    private static LogBatchResult WithRefusals(LogBatchResult sent, List<string?> refusals)
    {
        if (!sent.PeekSuccessful() || !refusals.Exists(refusal => refusal is not null))
        {
            return sent;
        }

        var answers = sent.EntryResults ?? [];
        var results = new List<Result>(refusals.Count);
        var next = 0;
        foreach (var refusal in refusals)
        {
            results.Add(refusal is not null
                ? Result.Error(null, refusal)
                : next < answers.Count ? answers[next++] : Result.Error(null, InternalError));
        }

        return new LogBatchResult(results);
    }

    public override Task<Result> LogPerformance(IPerformanceMetric? metric)
    {
        var checks = Usable();
        checks.NotNull(metric, "metric");
        if (metric is not null)
        {
            checks.True(IsMetricName(metric.Metric), "metric.Metric is a name other than \"\", \".\" or \"..\"");
        }

        if (!checks.IsSuccessful)
        {
            return Task.FromResult(Result.Error(null, checks.ErrorMessage));
        }

        if (SendsNow)
        {
            var completion = new TaskCompletionSource<Result>();
            RaiseBeginLog(this, new LogEventArgs<Result>(completion.Task, "LogService.LogPerformance(metric)"));
            Complete(Post(MetricPath(metric!.Metric), metric.ToJson()), completion, GetResultFromJson);
            return completion.Task;
        }

        if (queuedPerformanceMetrics.Count >= maxQueuedPerformanceMetrics)
        {
            return Task.FromResult(Result.Error(null, TooManyPerformanceMetrics));
        }

        queuedPerformanceMetrics.Add(metric!);
        ListenToSessionIsSet();
        return Task.FromResult(Result.Success());
    }

    public override Task<LogBatchResult> LogPerformance(IEnumerable<IPerformanceMetric>? metrics)
    {
        var checks = Usable();
        checks.NotNull(metrics, "metrics");
        var list = metrics is null ? [] : metrics.ToList();
        checks.True(!list.Contains(null!), "metrics hold no null metric");
        checks.True(list.TrueForAll(metric => metric is null || IsMetricName(metric.Metric)), "metrics hold only names other than \"\", \".\" or \"..\"");
        if (!checks.IsSuccessful)
        {
            return Task.FromResult(new LogBatchResult(checks.ErrorMessage, null, null));
        }

        if (SendsNow)
        {
            return InternalLogPerformance(list);
        }

        if (queuedPerformanceMetrics.Count + list.Count > maxQueuedPerformanceMetrics)
        {
            return Task.FromResult(new LogBatchResult(TooManyPerformanceMetrics, null, null));
        }

        queuedPerformanceMetrics.AddRange(list);
        ListenToSessionIsSet();
        return Task.FromResult(new LogBatchResult(Successes(list.Count)));
    }

    /// <summary>
    /// A level the queue line and the path can carry: not empty, not "." or ".." (which would change the path),
    /// without the comma the line is split at, and without line breaks or control characters (the job store
    /// refuses such a line, so the entry would be lost at a restart).
    /// </summary>
    internal static void CheckLevel(ref MultiPreconditions checks, string? level)
    {
        checks.True(!string.IsNullOrEmpty(level), "!string.IsNullOrEmpty(level)");
        if (!string.IsNullOrEmpty(level))
        {
            checks.True(!IsDotSegment(level), "level is not \".\" or \"..\"");
            checks.True(!level.Contains(','), "!level.Contains(',')");
            checks.True(!HasControlCharacter(level), "level holds no line break or control character");
        }
    }

    internal static bool IsSendable(LogEntry? entry) =>
        entry is { Level: { Length: > 0 } level } && !IsDotSegment(level) && !level.Contains(',') && !HasControlCharacter(level);

    /// <summary>A metric name the one-metric path can carry as its last segment.</summary>
    internal static bool IsMetricName(string? name) => !string.IsNullOrEmpty(name) && !IsDotSegment(name);

    /// <summary>
    /// A copy of the caller's fields, made by writing and reading them: the caller may change its dictionary
    /// afterwards, and fields that cannot be written (a dictionary holding itself) are refused here, alone,
    /// instead of failing a whole batch later.
    /// </summary>
    internal static bool TryCopyFields(IDictionary<string, object?> entry, out Dictionary<string, object?> copy, out string problem)
    {
        try
        {
            if (Json.Deserialize(Json.Serialize(entry)) is Dictionary<string, object?> read)
            {
                copy = read;
                problem = string.Empty;
                return true;
            }

            problem = "entry fields do not write as one JSON object";
        }
        catch (Exception e)
        {
            problem = "entry fields cannot be written: " + e.Message;
        }

        copy = [];
        return false;
    }

    private static bool IsDotSegment(string text) => text is "." or "..";

    private static bool HasControlCharacter(string text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                return true;
            }
        }

        return false;
    }

    internal static List<Result> Successes(int count)
    {
        var results = new List<Result>(count);
        for (var i = 0; i < count; i++)
        {
            results.Add(Result.Success());
        }

        return results;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (disposing)
        {
            StopListening();
        }
    }

    private MultiPreconditions Usable()
    {
        var checks = default(MultiPreconditions);
        checks.False(disposed, "disposed");
        checks.NotNull(serviceClient, "serviceClient");
        return checks;
    }

    private void ListenToSessionIsSet()
    {
        if (sessionIsSetHandler is not null)
        {
            return;
        }

        sessionIsSetHandler = OnSessionIsSet;
        serviceClient!.Ready += sessionIsSetHandler;
    }

    private void StopListening()
    {
        if (sessionIsSetHandler is null || serviceClient is null)
        {
            return;
        }

        serviceClient.Ready -= sessionIsSetHandler;
        sessionIsSetHandler = null;
    }

    // The pre-login queues go once each, entries first. A batch that is not delivered as a whole stays
    // in the queue storage for the next start; only a delivered one ends its stored batch.
    private void OnSessionIsSet(object? sender, EventArgs e)
    {
        if (disposed || !serviceClient!.HasUserAuth)
        {
            return;
        }

        if (queuedLogEntries.Count > 0)
        {
            var entries = queuedLogEntries;
            queuedLogEntries = [];
            var batchId = queueStorage?.BeginBatch() ?? 0;
            InternalLog(entries, null).ContinueWith(
                sent =>
                {
                    if (!sent.IsCompletedSuccessfully)
                    {
                        return;
                    }

                    var result = sent.Result;
                    if (result.PeekSuccessful())
                    {
                        queueStorage?.EndBatch(batchId);
                    }

                    RaiseQueuedResult(result);
                },
                TaskContinuationOptions.ExecuteSynchronously);
        }

        if (queuedPerformanceMetrics.Count > 0)
        {
            var metrics = queuedPerformanceMetrics;
            queuedPerformanceMetrics = [];
            InternalLogPerformance(metrics).ContinueWith(
                sent =>
                {
                    if (sent.IsCompletedSuccessfully)
                    {
                        RaiseQueuedResult(sent.Result);
                    }
                },
                TaskContinuationOptions.ExecuteSynchronously);
        }

        StopListening();
    }

    private void RaiseQueuedResult(LogBatchResult result)
    {
        result.PreventUncheckedError();
        EventsUtil.SafeInvoke(QueuedLogResultsReceived, global::Quorvel.Core.YelmLogger.Log<LogService>.Instance, this, new QueuedLogResultEventArgs(result));
    }

    private Task<LogBatchResult> InternalLog(List<LogEntry> entries, IDictionary<string, object?>? batchModifiers)
    {
        if (entries.Count == 0)
        {
            return Task.FromResult(new LogBatchResult(new List<Result>()));
        }

        var completion = new TaskCompletionSource<LogBatchResult>();
        RaiseBeginLogBatch(this, new LogEventArgs<LogBatchResult>(completion.Task, "LogService.Log(entries)"));
        Complete(Post(EntriesPath(), EntriesBody(entries, batchModifiers)), completion, GetBatchResultFromJson);
        return completion.Task;
    }

    private Task<LogBatchResult> InternalLogPerformance(List<IPerformanceMetric> metrics)
    {
        if (metrics.Count == 0)
        {
            return Task.FromResult(new LogBatchResult(new List<Result>()));
        }

        var completion = new TaskCompletionSource<LogBatchResult>();
        RaiseBeginLogBatch(this, new LogEventArgs<LogBatchResult>(completion.Task, "LogService.LogPerformance(metrics)"));
        Complete(Post(MetricsPath(), MetricsBody(metrics)), completion, GetBatchResultFromJson);
        return completion.Task;
    }

    private Task<ServiceClientResult<Dictionary<string, object?>>> Post(string path, IDictionary<string, object?>? body) =>
        ServiceUtils.CallbackDisposeRequestOnSuccess(serviceClient!.RequestJson(path, Core.Net.WebMethod.Post, body));
}
