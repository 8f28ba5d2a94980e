using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Track;

// Letting a batch go: the before-send hook and the two batch-side flood windows, the send, its outcome,
// drops and the replay of earlier runs. Every event is raised handler by handler, each failure swallowed.
public partial class BatchedTrackService
{
    public const string CallsSentMaxFloodControlReason = "CallsSentMaxFloodControl";
    public const string BatchesSentMaxFloodControlReason = "BatchesSentMaxFloodControl";
    public const string UnknownCancelReason = "unknown";

    /// <summary>The cancel reason of units given up because the server refused their batch for good.</summary>
    public const string NotRetryableSendFailureReason = "SendFailedNotRetryable";

    public const string LoadedCallServiceDisposedReason = "Loaded a track call from disk, but when dispatched, service was disposed.";
    public const string LoadedEventServiceDisposedReason = "Loaded a track event from disk, but when dispatched, service was disposed.";

    private void HandleOnBeforeBatch(Lane lane, JobBatchEventArgs<TrackEventBase> args)
    {
        var jobs = args.Jobs;
        List<(CancelableJob<TrackCallBase> Call, CancelableJob<TrackEventBase> Unit)>? pairs = null;
        if (OnBeforeSend is { } beforeSend)
        {
            pairs = [];
            var calls = new List<CancelableJob<TrackCallBase>>();
            var units = new List<CancelableJob<TrackEventBase>>();
            foreach (var job in jobs)
            {
                if (job.Job?.TrackCall is { } call)
                {
                    var callJob = new CancelableJob<TrackCallBase>(call);
                    calls.Add(callJob);
                    pairs.Add((callJob, job));
                }
                else
                {
                    units.Add(job);
                }
            }

            EventsUtil.SafeInvoke(beforeSend, Logger, this, new CancelableTrackBatchEventArgs(calls, units, lane.IsHigh));
        }

        if (CheckFloodControl(1, batchFloodWindow, ref batchFloodWindowCount, batchedTrackSettings!.MaxBatchesSentBeforeFlood) != 0)
        {
            foreach (var job in jobs)
            {
                if (!job.IsCanceled)
                {
                    job.IsCanceled = true;
                    job.CancelReason = BatchesSentMaxFloodControlReason;
                }
            }

            return;
        }

        if (pairs is not null)
        {
            foreach (var (call, unit) in pairs)
            {
                if (call.IsCanceled)
                {
                    unit.IsCanceled = true;
                    unit.CancelReason = call.CancelReason;
                }
            }
        }

        var sum = 0;
        foreach (var job in jobs)
        {
            if (!job.IsCanceled)
            {
                sum++;
            }
        }

        var over = CheckFloodControl(sum, callSentFloodWindow, ref callSentFloodWindowCount, batchedTrackSettings.MaxCallsSentBeforeFlood);
        if (over == 0)
        {
            return;
        }

        var keep = sum - over;
        foreach (var job in jobs)
        {
            if (job.IsCanceled)
            {
                continue;
            }

            if (keep > 0)
            {
                keep--;
                continue;
            }

            job.IsCanceled = true;
            job.CancelReason = CallsSentMaxFloodControlReason;
        }
    }

    /// <summary>The runner of both batchers: one POST of the batch, then its outcome reported to the batcher once.</summary>
    private void SendTrackBatch(IEnumerable<TrackEventBase> units, Action<BatchRetryType> callback, Lane lane)
    {
        var batchUnits = units as TrackEventBase[] ?? units.ToArray();
        if (!CanSend)
        {
            // Not a failed send: the units stay in their queue file and keep their retries; they go back
            // uncounted once the interval has passed or sending is possible again.
            lane.Hold(callback);
            RaiseOnBatchFlush(false, lane.IsHigh);
            return;
        }

        // While the lane waits out a failure, a new batch waits with the failed ones instead of spending a try.
        if (!lane.MaySend(callback))
        {
            return;
        }

        foreach (var unit in batchUnits)
        {
            if (unit.TrackCall is { } call)
            {
                call.Tag |= TrackCallTag.ProcessedThroughBatchedTrackService;
            }
        }

        var batch = lane.Begin(batchUnits);
        Task<Result<LogEventsResult, LogEventsError>> task;
        try
        {
            task = trackService!.LogEvents(batchUnits);
        }
        catch (Exception e)
        {
            task = Task.FromException<Result<LogEventsResult, LogEventsError>>(e);
        }

        task.Callback(finished => CompleteBatch(finished, batch, callback, lane));
    }

    private void CompleteBatch(Task<Result<LogEventsResult, LogEventsError>> finished, SentBatch batch, Action<BatchRetryType> callback, Lane lane)
    {
        var retry = finished.IsFaulted || finished.IsCanceled || IsRetryableLogEventsResult(finished.Result);
        if (retry)
        {
            if (disposed)
            {
                RetryFailedBatch(batch, callback, lane);
                return;
            }

            // The batch stays in flight, its file on disk, for the lane's back-off: a failing server is
            // not asked again within the same second, so six failures take minutes, not frames.
            lane.HoldFailed(() => RetryFailedBatch(batch, callback, lane));
            RaiseOnBatchFlush(false, lane.IsHigh);
            return;
        }

        // The server answered: whatever waits out a back-off may go now.
        normal!.ServerAnswered();
        high!.ServerAnswered();
        lane.End(batch);
        callback(BatchRetryType.None);
        foreach (var unit in batch.Units)
        {
            lane.Forget(unit);
        }

        var delivered = finished.Result?.IsSuccessful == true;
        if (!delivered)
        {
            // Refused for good: the units are gone, and their owners hear of it.
            foreach (var unit in batch.Units)
            {
                RaiseDropped(unit, lane.IsHigh, TrackCallDroppedCause.Canceled, NotRetryableSendFailureReason);
            }
        }

        if (OnAfterSent is { } afterSent)
        {
            EventsUtil.SafeInvoke(afterSent, Logger, this, new TrackBatchEventArgs(batch.Units, lane.IsHigh));
        }

        if (!disposed)
        {
            RaiseOnBatchFlush(delivered, lane.IsHigh);
        }
    }

    private void RetryFailedBatch(SentBatch batch, Action<BatchRetryType> callback, Lane lane)
    {
        // The batcher reports the units it gives up first, so only the living ones are written again.
        callback(BatchRetryType.CountedRetry);
        foreach (var unit in batch.Units)
        {
            var own = LaneOf(unit);
            if (ValidateTrackEvent(unit) && own.IsAlive(unit))
            {
                own.Store(unit);
            }
        }

        lane.End(batch);
    }

    private bool CanSend => netStatus!.IsOnline && serviceClient!.HasUserAuth;

    private static bool IsRetryableLogEventsResult(Result<LogEventsResult, LogEventsError>? result) =>
        result is not null && !result.IsSuccessful && result.ErrorValue?.IsRetryable == true;

    private void HandleOnJobDropped(Lane lane, JobDroppedEventArgs<TrackEventBase> args)
    {
        var unit = args.Job;
        if (unit is null)
        {
            return;
        }

        lane.Forget(unit);
        var (cause, reason) = args.Cause switch
        {
            JobDroppedCause.QueueSizeExceeded => (TrackCallDroppedCause.QueueSizeExceeded, null),
            JobDroppedCause.MaxRetriesReached => (TrackCallDroppedCause.MaxRetriesReached, null),
            JobDroppedCause.Canceled when string.Equals(args.CancelReason, CallsSentMaxFloodControlReason, StringComparison.Ordinal) =>
                (TrackCallDroppedCause.CallsSentMaxFloodControl, null),
            JobDroppedCause.Canceled when string.Equals(args.CancelReason, BatchesSentMaxFloodControlReason, StringComparison.Ordinal) =>
                (TrackCallDroppedCause.BatchesSentMaxFloodControl, null),
            JobDroppedCause.Canceled => (TrackCallDroppedCause.Canceled, args.CancelReason),
            _ => (TrackCallDroppedCause.Canceled, (string?)UnknownCancelReason),
        };
        RaiseDropped(unit, lane.IsHigh, cause, reason);
    }

    /// <summary>One unit an earlier run left on disk: queued again as it was stored, with no new stamp.</summary>
    private void HandleTrackEventsLoaded(object? sender, TrackEventEventArgs e)
    {
        // What the store could not rebuild into a whole unit is skipped before anything reads it.
        if (e?.TrackEvent is not TrackEvent unit)
        {
            return;
        }

        var lane = LaneOf(unit);
        if (disposed || lane.Storage is { IsDisposed: true })
        {
            if (unit.TrackCall is { } call && OnCallDropped is { } callDropped)
            {
                EventsUtil.SafeInvoke(callDropped, Logger, this, new TrackCallDroppedEventArgs(call, lane.IsHigh, TrackCallDroppedCause.ServiceDisposed, LoadedCallServiceDisposedReason));
            }
            else if (OnTrackEventDropped is { } eventDropped)
            {
                EventsUtil.SafeInvoke(eventDropped, Logger, this, new TrackEventDroppedEventArgs(unit, lane.IsHigh, TrackEventDroppedCause.ServiceDisposed, LoadedEventServiceDisposedReason));
            }

            return;
        }

        AddTrackEvent(unit, false);
        if (unit.TrackCall is { } loadedCall && OnTrackCallLoaded is { } callLoaded)
        {
            EventsUtil.SafeInvoke(callLoaded, Logger, this, new TrackCallEventArgs(loadedCall));
        }
        else if (OnTrackEventLoaded is { } eventLoaded)
        {
            EventsUtil.SafeInvoke(eventLoaded, Logger, this, e);
        }
    }

    private void RaiseDropped(TrackEventBase unit, bool isHigh, TrackCallDroppedCause cause, string? reason)
    {
        if (unit.TrackCall is { } call && OnCallDropped is { } callDropped)
        {
            EventsUtil.SafeInvoke(callDropped, Logger, this, new TrackCallDroppedEventArgs(call, isHigh, cause, reason));
        }
        else if (OnTrackEventDropped is { } eventDropped)
        {
            EventsUtil.SafeInvoke(eventDropped, Logger, this, new TrackEventDroppedEventArgs(unit, isHigh, (TrackEventDroppedCause)cause, reason));
        }
    }

    private void RaiseOnBatchFlush(bool success, bool isHigh)
    {
        if (Preconditions.False(disposed, "BatchedTrackService was already disposed when calling RaiseOnBatchFlush()") && OnBatchFlush is { } flush)
        {
            EventsUtil.SafeInvoke(flush, Logger, this, new OnBatchFlushEventArgs(success, isHigh));
        }
    }
}
