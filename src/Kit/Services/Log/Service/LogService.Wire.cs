/*
 * Turns log calls into request paths and JSON bodies, and replies into results. The sending
 * methods build a path and a body, post them, and hand the pending request to Complete, which runs
 * one of the two FromJson mappings and settles the task the caller already holds. Single calls
 * name the level or metric in the path, while batches carry it inside each element of "data". The
 * path helpers read the client, settings and device info, so they may run only after Usable has
 * passed.
 */
using System.Globalization;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Log;

// Paths, bodies and the reading of replies.
public partial class LogService
{
    /// <summary>
    /// Used when a failed single call names no error object, a successful batch has no reply value,
    /// or a reply answers for too few entries; the other text marks a failed batch without a reply
    /// value.
    /// </summary>
    public const string InternalError = "Internal error.";
    public const string InternalErrorOccurred = "Internal error occurred.";

    private const string None = "<none>";

    /// <summary>"Error: [ Category = …, Code = …, Details = …, Message = … ]" of an error object; absent texts read "&lt;none&gt;", an absent code 0.</summary>
    public static string FormatError(IDictionary<string, object?>? error)
    {
        error ??= new Dictionary<string, object?>();
        return string.Format(
            CultureInfo.InvariantCulture,
            "Error: [ Category = {0}, Code = {1}, Details = {2}, Message = {3} ]",
            CollectionsUtil.GetString(error, "category", None),
            WholeNumber(error.TryGetValue("code", out var code) ? code : null),
            CollectionsUtil.GetString(error, "details", None),
            CollectionsUtil.GetString(error, "message", None));
    }

    /// <summary>A single call's outcome: the formatted "error_data" of a reply object, else "Internal error.".</summary>
    internal static Result GetResultFromJson(ServiceClientResult<Dictionary<string, object?>> result)
    {
        // Success is decided by the request alone; the reply's body is not read in that case.
        if (result.IsSuccessful)
        {
            return Result.Success();
        }

        var message = InternalError;
        object? parsed;
        try
        {
            // Only FormatException is caught here; any other exception reaches Complete, which
            // faults the call's task with it.
            parsed = result.Response?.Text is { } text ? Json.Deserialize(text) : null;
        }
        catch (FormatException)
        {
            // A reply with a broken escape names no error.
            parsed = null;
        }

        if (parsed is Dictionary<string, object?> reply && CollectionsUtil.GetDictionary(reply, "error_data") is { } errorData)
        {
            message = FormatError(errorData);
        }

        return Result.Error(null, message, result.ErrorInfo);
    }

    /// <summary>A batch's outcome: one result per element of the reply's "data" list, or a failure of the whole batch.</summary>
    internal static LogBatchResult GetBatchResultFromJson(ServiceClientResult<Dictionary<string, object?>> result)
    {
        if (!result.IsSuccessful)
        {
            // Here the reply object itself is formatted as the error, whereas the single call
            // looks under "error_data".
            var message = result.ResponseValue is { } failedReply ? FormatError(failedReply) : InternalErrorOccurred;
            return new LogBatchResult(message, result.ErrorInfo, null);
        }

        if (result.ResponseValue is not { } reply)
        {
            return new LogBatchResult(InternalError, result.ErrorInfo, null);
        }

        var results = new List<Result>();
        if (reply.TryGetValue("data", out var data) && data is IEnumerable<object?> elements)
        {
            foreach (var element in elements)
            {
                // An element that is not an object becomes a failed result instead of being
                // skipped, because WithRefusals matches results to entries by position.
                results.Add(ElementResult(element as IDictionary<string, object?>));
            }
        }

        return new LogBatchResult(results);
    }

    private static Result ElementResult(IDictionary<string, object?>? element)
    {
        // Only a status code of 0 counts as delivered; a null one does not equal 0 and falls
        // through to the failure below.
        if (element is not null && CollectionsUtil.GetNullableInt(element, "status_code") == 0)
        {
            return Result.Success();
        }

        object? errorData = null;
        element?.TryGetValue("error_data", out errorData);
        // {"status_code": 3, "error_data": "too big"} fails with "too big". An empty object skips
        // FormatError, which would print only placeholders, and is serialized as it stands.
        var message = errorData is IDictionary<string, object?> { Count: > 0 } errorObject
            ? FormatError(errorObject)
            : errorData switch
            {
                null => string.Empty,
                string text => text,
                _ => Json.Serialize(errorData),
            };
        return Result.Error(null, message);
    }

    /// <summary>
    /// Fractions are cut off, so 3.9 gives 3; NaN, infinities, text and null give 0.
    /// </summary>
    private static long WholeNumber(object? value) => value switch
    {
        long whole => whole,
        int whole => whole,
        double number when double.IsFinite(number) && number >= long.MinValue && number <= long.MaxValue => (long)number,
        _ => 0,
    };

    // A cancelled or faulted request cancels or faults the call's task; a mapping that throws faults it.
    private static void Complete<T>(
        Task<ServiceClientResult<Dictionary<string, object?>>> post,
        TaskCompletionSource<T> completion,
        Func<ServiceClientResult<Dictionary<string, object?>>, T> map)
    {
        post.ContinueWith(
            sent =>
            {
                if (sent.IsCanceled)
                {
                    completion.TrySetCanceled();
                }
                else if (sent.IsFaulted)
                {
                    // Passing the inner exceptions lets an awaiting caller see the request's own
                    // exception, not an AggregateException wrapped in another.
                    completion.TrySetException(sent.Exception!.InnerExceptions);
                }
                else
                {
                    // Without this catch a throwing mapping would fault only the continuation, and
                    // the caller's task would never finish.
                    try
                    {
                        completion.TrySetResult(map(sent.Result));
                    }
                    catch (Exception e)
                    {
                        completion.TrySetException(e);
                    }
                }
            },
            TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>
    /// Entries must be non-null, which the Refusal filter in Log ensures. Level "error" with {"a":
    /// 1} becomes {"data": [{"a": 1, "level": "error"}]}.
    /// </summary>
    private static Dictionary<string, object?> EntriesBody(List<LogEntry> entries, IDictionary<string, object?>? batchModifiers)
    {
        var data = new List<object?>(entries.Count);
        foreach (var entry in entries)
        {
            // Copying keeps the added "level" key out of the entry's own dictionary; an entry
            // without fields still sends its level.
            var fields = entry.Entry is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(entry.Entry);
            // Set after the copy, so the entry's Level replaces any "level" field the caller
            // supplied.
            fields["level"] = entry.Level;
            data.Add(fields);
        }

        var body = new Dictionary<string, object?> { ["data"] = data };
        // Null and empty modifiers both leave the "modifiers" key out.
        if (batchModifiers is { Count: > 0 })
        {
            body["modifiers"] = new Dictionary<string, object?>(batchModifiers);
        }

        return body;
    }

    private static Dictionary<string, object?> MetricsBody(List<IPerformanceMetric> metrics)
    {
        var data = new List<object?>(metrics.Count);
        foreach (var metric in metrics)
        {
            var fields = metric.ToJson();
            // The batch path names no metric, so each element must; this overwrites a "metric" key
            // that ToJson may have set.
            fields["metric"] = metric.Metric;
            data.Add(fields);
        }

        return new Dictionary<string, object?> { ["data"] = data };
    }

    // Caller texts go into the path as one escaped segment each, so a level or metric name can never
    // reach another path or add a query.
    private static string Segment(string? text) => Uri.EscapeDataString(text ?? string.Empty);

    /// <summary>
    /// The constructor sets client, settings and device info together or not at all, so Usable's
    /// check of the client covers this one too.
    /// </summary>
    private string AppId => settings!.QuorvelAppId ?? string.Empty;

    /// <summary>
    /// Level "a/b" is sent as "a%2Fb". Escaping leaves "." and ".." unchanged, which is why
    /// CheckLevel has to refuse them beforehand.
    /// </summary>
    private string EntryPath(string level) =>
        string.Format(CultureInfo.InvariantCulture, "log/v1/app/{0}/level/{1}", AppId, Segment(level));

    private string EntriesPath() => string.Format(CultureInfo.InvariantCulture, "log/v1/app/{0}/levels", AppId);

    /// <summary>
    /// Relies on IsMetricName having refused empty and dot names, since the metric is the last
    /// segment.
    /// </summary>
    private string MetricPath(string? metric) =>
        string.Format(CultureInfo.InvariantCulture, "log/v1/app/{0}/perf/sn/{1}/client/{2}/metric/{3}", AppId, SocialNetwork(), Client(), Segment(metric));

    private string MetricsPath() =>
        string.Format(CultureInfo.InvariantCulture, "log/v1/app/{0}/perf/sn/{1}/client/{2}/metrics", AppId, SocialNetwork(), Client());

    /// <summary>
    /// Read when the path is built; 0 stands in when there is no session, as can happen if
    /// QueuesDisabled lets a call go before sign-in.
    /// </summary>
    private int SocialNetwork() => serviceClient!.Session is { } session ? (int)session.Snid : 0;

    private int Client() => deviceInfo!.ClientId;
}
