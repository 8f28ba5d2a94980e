/*
 * Sends several classic calls in one POST and relates the reply to them. LogBatch gives each call
 * a batch uuid and index, collects the calls in BatchBodies and finds each result again by that
 * stamp through TrackReplies. LogMulti and LogMultiCount share Multi, which frames the array and
 * adds the closing members while a delegate writes the calls; their reply is an array of flags.
 * Failures met while building a request come back as finished tasks holding an error, not as
 * exceptions.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

// "/track/logBatch", "/track/logMulti" and "/track/logMultiCount": several classic calls in one request.
public partial class TrackServiceJson
{
    public const string BatchPath = "/track/logBatch";
    public const string MultiPath = "/track/logMulti";
    public const string MultiCountPath = "/track/logMultiCount";
    /// <summary>
    /// Stands in for the error when a failed multi request brings none of its own.
    /// </summary>
    public const string UnexpectedResponseText = "Unexpected response.";

    /// <summary>
    /// Stamps are written onto the passed call objects, so the caller's calls are changed by this
    /// method.
    /// </summary>
    public override Task<Result<LogBatchResult, LogBatchError>> LogBatch(IEnumerable<TrackCallBase>? trackCalls)
    {
        if (!Preconditions.NotNull(trackCalls, "trackCalls"))
        {
            return BatchFailure(false, PreconditionFailedText);
        }

        try
        {
            // Runs inside the try and before the fields used with "!" below, so an exception from
            // it also becomes a result.
            EnsureConfigured();
            // The calls are gone through again when the reply arrives, so a lazy sequence is
            // turned into a list once. Enumerating it a second time could give new objects without
            // the stamps set here.
            var calls = trackCalls as IReadOnlyList<TrackCallBase> ?? trackCalls!.ToList();
            // One new uuid per request, in the 36-character form with hyphens.
            var batches = new BatchBodies(Guid.NewGuid().ToString("D"));
            foreach (var call in calls)
            {
                // One call of another kind refuses the whole request: the exception ends in the
                // catch below and nothing is posted.
                if (call is not JsonTrackCall jsonCall)
                {
                    throw new ArgumentException("Only JsonTrackCall can be sent in a batch.", nameof(trackCalls));
                }

                // Calls carrying this tag skip the hook here, as they do in LogMulti.
                if (!call.Tag.HasFlag(TrackCallTag.ProcessedThroughBatchedTrackService))
                {
                    trackHooks!.RaiseTrackCallsGenerated(call.TrackType, 1);
                }

                // A call that already has a uuid keeps it together with its index, so one request
                // can hold several batches. The stamp has to be on the call before AddRecord and
                // before CallResult looks it up.
                if (string.IsNullOrEmpty(call.BatchUuid))
                {
                    (call.BatchUuid, call.BatchIndex) = batches.NextStamp();
                }

                batches.AddRecord(call.BatchUuid!, jsonCall.Json, call.TrackType ?? string.Empty, call.BatchIndex, call.Tag);
            }

            var request = batches.Body();
            // The body's outer object is still open here; the standard members and the app load id
            // have to go in before ObjectEnd.
            if (!standardPropsStrategy!.Write(request))
            {
                return BatchFailure(false, StandardPropertiesFailedText);
            }

            WriteAppLoadId(request);
            request.ObjectEnd();
            // The reply is matched against the same list that was stamped above, not against the
            // caller's sequence.
            return Post(BatchPath, request).CallbackOrForwardErrors(finished => ReadBatchReply(finished.Result, calls));
        }
        catch (Exception e)
        {
            return BatchFailure(false, ServiceExceptionText, exception: e);
        }
    }

    /// <summary>
    /// Uses no batch stamps: each call becomes one object in the "data" array.
    /// </summary>
    public override Task<TrackMultiResult> LogMulti(IEnumerable<TrackCallBase>? trackCalls) =>
        Multi(trackCalls, MultiPath, "data", (request, calls) =>
        {
            foreach (var call in calls)
            {
                // The cast holds because Multi refuses a list with any other kind of call before
                // it runs this delegate.
                var jsonCall = (JsonTrackCall)call;
                if (!call.Tag.HasFlag(TrackCallTag.ProcessedThroughBatchedTrackService))
                {
                    trackHooks!.RaiseTrackCallsGenerated(call.TrackType, 1);
                }

                request.ObjectBegin();
                // The call's own members come first, followed by its type and, for a heartbeat,
                // the time.
                WriteMembers(request, jsonCall.Json);
                request.Put("yelmtrackEvent", call.TrackType);
                // The time is taken while the request is written, so a call that waited in a queue
                // carries its sending time here.
                if (call.Tag.HasFlag(TrackCallTag.HeartbeatStat))
                {
                    request.Put("phylum", TimeUtil.CurrentTimestamp());
                }

                request.ObjectEnd();
            }
        });

    /// <summary>
    /// The entries carry no "yelmtrackEvent", since this path is for counts alone; the hook names
    /// LogCount for them all.
    /// </summary>
    public override Task<TrackMultiResult> LogMultiCount(IEnumerable<TrackCallBase>? trackCalls) =>
        Multi(trackCalls, MultiCountPath, "logs", (request, calls) =>
        {
            foreach (var call in calls)
            {
                request.ObjectBegin();
                WriteMembers(request, ((JsonTrackCall)call).Json);
                request.ObjectEnd();
            }

            // Raised once with the total, so five calls give one report of 5, and without looking
            // at the tags.
            trackHooks!.RaiseTrackCallsGenerated(TrackApi.LogCount.TrackType, calls.Count);
        });

    /// <summary>
    /// A call without JSON adds nothing, leaving an object with just the members the caller puts
    /// in.
    /// </summary>
    private static void WriteMembers(JsonFragment request, JsonFragment? members)
    {
        if (members is not null)
        {
            request.Write(members);
        }
    }

    /// <summary>
    /// Wraps an error in a finished task, so early exits have the same return type as the posted
    /// request.
    /// </summary>
    private static Task<Result<LogBatchResult, LogBatchError>> BatchFailure(
        bool retryable, string message, ErrorInfo? inner = null, Exception? exception = null) =>
        Task.FromResult(Result<LogBatchResult, LogBatchError>.Error(new LogBatchError(retryable), message, inner, exception));

    /// <summary>
    /// Supplies the parts specific to this endpoint: the reply reader, the result per call, and how
    /// to wrap success and failure. The retry flag is passed on in the error.
    /// </summary>
    private static Result<LogBatchResult, LogBatchError> ReadBatchReply(ServiceClientResult<string> result, IReadOnlyList<TrackCallBase> calls) =>
        ReadUnits(
            result,
            calls,
            TrackReplies.ReadBatch,
            CallResult,
            results => Result<LogBatchResult, LogBatchError>.Success(LogBatchResult.Success(results)),
            (error, retryable) => Result<LogBatchResult, LogBatchError>.Error(new LogBatchError(retryable), ExtractFailedText, error));

    // A call's batch fails on anything but 200, and a failed batch or record gives its code as the call's error.
    private static Result<LogBatchCallError> CallResult(TrackReplies.EventsReply reply, TrackCallBase call) =>
        UnitResult(
            reply,
            call.BatchUuid,
            call.BatchIndex,
            static batch => batch.IsCallBatchFailure(),
            static batch => Result<LogBatchCallError>.Error((LogBatchCallError)batch.ErrorCode, batch.ErrorMsg),
            static record => Result<LogBatchCallError>.Error((LogBatchCallError)record.ErrorCode, record.ErrorMsg),
            Result<LogBatchCallError>.Success);

    /// <summary>
    /// The delegate runs between ArrayBegin and ArrayEnd and must close each object it opens. An
    /// empty list is not refused and is sent as an empty array.
    /// </summary>
    private Task<TrackMultiResult> Multi(
        IEnumerable<TrackCallBase>? trackCalls, string path, string key, Action<JsonFragment, IReadOnlyList<TrackCallBase>> writeCalls)
    {
        if (!Preconditions.NotNull(trackCalls, "trackCalls"))
        {
            return Task.FromResult(new TrackMultiResult(new ErrorInfo(null, PreconditionFailedText), false));
        }

        try
        {
            EnsureConfigured();
            var calls = trackCalls as IReadOnlyList<TrackCallBase> ?? trackCalls!.ToList();
            // The whole list is checked before anything is written, so the delegates can cast
            // without a test of their own.
            if (calls.Any(call => call is not JsonTrackCall))
            {
                throw new ArgumentException("Only JsonTrackCall can be sent together.", nameof(trackCalls));
            }

            var request = NewJsonFragment();
            request.ObjectBegin();
            request.ObjectKey(key);
            request.ArrayBegin();
            writeCalls(request, calls);
            request.ArrayEnd();
            // The strategy writes into the still open outer object, after the array; false ends
            // the call before the POST, marked as not retryable.
            if (!standardPropsStrategy!.Write(request))
            {
                return Task.FromResult(new TrackMultiResult(new ErrorInfo(null, appendIDFieldsError), false));
            }

            WriteAppLoadId(request);
            request.ObjectEnd();
            return Post(path, request).CallbackOrForwardErrors(finished => ReadMultiReply(finished.Result));
        }
        catch (Exception)
        {
            // Carries the general text alone; LogBatch, by contrast, also passes the exception on.
            return Task.FromResult(new TrackMultiResult(new ErrorInfo(null, ServiceExceptionText), false));
        }
    }

    private static TrackMultiResult ReadMultiReply(ServiceClientResult<string> result)
    {
        // ExtractResponse reports through callbacks, each of which sets this variable; the "!" at
        // the return relies on one of them having run.
        TrackMultiResult? outcome = null;
        ServiceUtils.ExtractResponse(
            result,
            text =>
            {
                object? parsed;
                // A broken escape becomes null, so that it and a reply of the wrong shape end in
                // the same message below.
                try
                {
                    parsed = Json.Deserialize(text);
                }
                catch (FormatException)
                {
                    parsed = null;
                }

                // A single null element refuses the whole reply, since the flags are told apart by
                // position alone.
                if (parsed is not IList<object?> list || list.Any(element => element is null))
                {
                    throw new FormatException("The reply is not an array of flags.");
                }

                // Each element is read through its text: "true" in any letter case, with or
                // without blanks around it, gives true, and text such as "1" gives false. The
                // order of the array is kept.
                outcome = new TrackMultiResult(list.Select(element => bool.TryParse(ConvertInvariant.ToString(element)?.Trim(), out var flag) && flag).ToList());
            },
            (error, retryable) => outcome = new TrackMultiResult(error ?? new ErrorInfo(null, UnexpectedResponseText), retryable));
        return outcome!;
    }
}
