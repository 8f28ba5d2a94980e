using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

// "/track/events": typed events and wrapped calls in batches by their stamps, and each event's result from the reply.
public partial class TrackServiceJson
{
    public const string EventsPath = "/track/events";

    public override Task<Result<LogEventsResult, LogEventsError>> LogEvents(IEnumerable<TrackEventBase>? trackEvents)
    {
        if (!Preconditions.NotNull(trackEvents, "trackEvents"))
        {
            return EventsFailure(false, PreconditionFailedText);
        }

        try
        {
            EnsureConfigured();
            var events = trackEvents as IReadOnlyList<TrackEventBase> ?? trackEvents!.ToList();
            var batches = new BatchBodies(Guid.NewGuid().ToString("D"));
            foreach (var trackEvent in events)
            {
                if (!Preconditions.True(trackEvent is TrackEvent, "tEvent is TrackEvent"))
                {
                    return EventsFailure(false, PreconditionFailedText);
                }

                if (trackEvent.TrackCall is { } call && !call.Tag.HasFlag(TrackCallTag.ProcessedThroughBatchedTrackService))
                {
                    trackHooks!.RaiseTrackCallsGenerated(call.TrackType, 1);
                }

                if (string.IsNullOrEmpty(trackEvent.BatchUuid) || trackEvent.BatchIndex < 0)
                {
                    (trackEvent.BatchUuid, trackEvent.BatchIndex) = batches.NextStamp();
                }

                var name = string.IsNullOrEmpty(trackEvent.EventVersion) ? trackEvent.EventName! : trackEvent.EventName + "." + trackEvent.EventVersion;
                batches.AddRecord(trackEvent.BatchUuid!, ((TrackEvent)trackEvent).Data, name, trackEvent.BatchIndex, trackEvent.TrackCall?.Tag ?? TrackCallTag.None);
            }

            var request = batches.Body();
            if (!standardPropsStrategy!.Write(request))
            {
                return EventsFailure(false, StandardPropertiesFailedText);
            }

            WriteAppLoadId(request);
            request.ObjectEnd();
            return Post(EventsPath, request).CallbackOrForwardErrors(finished => ReadEventsReply(finished.Result, events));
        }
        catch (Exception e)
        {
            return EventsFailure(false, ServiceExceptionText, exception: e);
        }
    }

    public override Task<Result<TrackEventError>> LogEvent(TrackEventBase? trackEvent)
    {
        try
        {
            return LogEvents(trackEvent is null ? null : [trackEvent]).CallbackOrForwardErrors(finished =>
            {
                var result = finished.Result;
                if (result.IsSuccessful)
                {
                    return result.SuccessValue.EventResults[0];
                }

                return result.ErrorInfo!.Exception is { } exception
                    ? Result<TrackEventError>.Error(TrackEventError.UnknownTrackEventError, ServiceExceptionText, null, exception)
                    : Result<TrackEventError>.Error(TrackEventError.UnknownTrackEventError, null, result.ErrorInfo);
            });
        }
        catch (Exception e)
        {
            return Task.FromResult(Result<TrackEventError>.Error(TrackEventError.UnknownTrackEventError, ServiceExceptionText, null, e));
        }
    }

    private static Task<Result<LogEventsResult, LogEventsError>> EventsFailure(
        bool retryable, string message, ErrorInfo? inner = null, Exception? exception = null) =>
        Task.FromResult(Result<LogEventsResult, LogEventsError>.Error(new LogEventsError(retryable), message, inner, exception));

    private static Result<LogEventsResult, LogEventsError> ReadEventsReply(ServiceClientResult<string> result, IReadOnlyList<TrackEventBase> events) =>
        ReadUnits(
            result,
            events,
            TrackReplies.ReadEvents,
            EventResult,
            results => Result<LogEventsResult, LogEventsError>.Success(LogEventsResult.Success(results)),
            // A reply that is not the tracking reply at all (a captive portal's login page, a proxy's answer)
            // is not the server refusing the batch: worth sending again.
            (error, retryable) => Result<LogEventsResult, LogEventsError>.Error(
                new LogEventsError(retryable || (result.IsSuccessful && !IsTrackingReply(result.ResponseValue))), ExtractFailedText, error));

    /// <summary>
    /// The one reading of a "/track/events" reply for both senders: each unit, in the order sent, gets what
    /// the reply says of its stamp; a reply that cannot be read is the failure.
    /// </summary>
    private static TOutcome ReadUnits<TUnit, TUnitResult, TOutcome>(
        ServiceClientResult<string> result,
        IReadOnlyList<TUnit> units,
        Func<string, TrackReplies.EventsReply> read,
        Func<TrackReplies.EventsReply, TUnit, TUnitResult> unitResult,
        Func<List<TUnitResult>, TOutcome> success,
        Func<ErrorInfo?, bool, TOutcome> failure)
    {
        TOutcome? outcome = default;
        ServiceUtils.ExtractResponse(
            result,
            text =>
            {
                var reply = read(text);
                var results = new List<TUnitResult>(units.Count);
                foreach (var unit in units)
                {
                    results.Add(unitResult(reply, unit));
                }

                outcome = success(results);
            },
            (error, retryable) => outcome = failure(error, retryable));
        return outcome!;
    }

    /// <summary>
    /// What the reply says of the unit stamped <paramref name="batchUuid"/> and <paramref name="batchIndex"/>:
    /// success without batches or without its batch; its batch's error when the batch failed; else its
    /// record's error, or success without one.
    /// </summary>
    private static TResult UnitResult<TResult>(
        TrackReplies.EventsReply reply,
        string? batchUuid,
        int batchIndex,
        Func<TrackReplies.BatchReply, bool> batchFailed,
        Func<TrackReplies.BatchReply, TResult> ofBatch,
        Func<TrackReplies.RecordReply, TResult> ofRecord,
        Func<TResult> success)
    {
        if (reply.BatchResults.Count == 0 || reply.BatchResponseByBUuid(batchUuid) is not { } batch)
        {
            return success();
        }

        if (batchFailed(batch))
        {
            return ofBatch(batch);
        }

        return batch.RecordResponseByIndex(batchIndex) is { } record ? ofRecord(record) : success();
    }

    // The tracking reply is an object that carries "batches"; a broken one of those is the server's own fault.
    // Text with a broken escape is not one.
    private static bool IsTrackingReply(string? text)
    {
        try
        {
            return Json.Deserialize(text) is Dictionary<string, object?> reply && reply.ContainsKey("batches");
        }
        catch (FormatException)
        {
            return false;
        }
    }

    // An event's batch fails from 400 on; a failed record was logged all the same when its own status is below 400.
    private static Result<TrackEventError> EventResult(TrackReplies.EventsReply reply, TrackEventBase trackEvent) =>
        UnitResult(
            reply,
            trackEvent.BatchUuid,
            trackEvent.BatchIndex,
            static batch => batch.IsBatchFailure(),
            static batch => Result<TrackEventError>.Error(new TrackEventError { ErrorCode = batch.ErrorCode, ErrorMsg = batch.ErrorMsg, EventHasBeenLogged = false }),
            static record => Result<TrackEventError>.Error(new TrackEventError
            {
                ErrorCode = record.ErrorCode,
                ErrorMsg = record.ErrorMsg,
                EventHasBeenLogged = record.HttpCode < 400,
            }),
            Result<TrackEventError>.Success);

    /// <summary>The batch objects of one body, in the order their uuids first occur, and the stamps of this call.</summary>
    private sealed class BatchBodies(string callUuid)
    {
        private readonly List<JsonFragment> inOrder = [];
        private readonly Dictionary<string, JsonFragment> byUuid = new(StringComparer.Ordinal);
        private int counter;

        public (string Uuid, int Index) NextStamp() => (callUuid, counter++);

        public void AddRecord(string batchUuid, JsonFragment? data, string name, int index, TrackCallTag tag)
        {
            if (!byUuid.TryGetValue(batchUuid, out var batch))
            {
                batch = NewJsonFragment();
                batch.ObjectBegin();
                batch.Put("batchUuid", batchUuid);
                batch.ObjectKey("records");
                batch.ArrayBegin();
                byUuid.Add(batchUuid, batch);
                inOrder.Add(batch);
            }

            batch.ObjectBegin();
            if (data is not null)
            {
                batch.Write(data);
            }

            batch.Put("yelmtrackEvent", name);
            batch.Put("index", index);
            if (tag.HasFlag(TrackCallTag.HeartbeatStat))
            {
                batch.Put("phylum", TimeUtil.CurrentTimestamp());
            }

            batch.ObjectEnd();
        }

        /// <summary>The open top-level object with "batches"; the caller adds its members and closes it.</summary>
        public JsonFragment Body()
        {
            var request = NewJsonFragment();
            request.ObjectBegin();
            request.ObjectKey("batches");
            request.ArrayBegin();
            foreach (var batch in inOrder)
            {
                batch.ArrayEnd();
                batch.ObjectEnd();
                request.Write(batch);
            }

            request.ArrayEnd();
            return request;
        }
    }
}
