using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Track;

public partial class BatchedTrackService
{
    /// <summary>
    /// One priority: its batcher, its queue store, its batch-uuid stamp and the bookkeeping that keeps every
    /// living unit's line on disk: which units each queue file holds, and which units are still alive.
    /// </summary>
    private sealed class Lane
    {
        private readonly BatchedTrackService owner;
        private readonly object batchUuidLock = new();
        private readonly int uniqueBatchSize;
        private readonly HashSet<TrackEventBase> alive = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<TrackEventBase> inFlight = new(ReferenceEqualityComparer.Instance);
        private readonly IHeartBeat heartBeat;
        private readonly Action releaseTick;
        private readonly List<Action<BatchRetryType>> heldCallbacks = [];
        private readonly FailureHold failures;
        private DateTime heldUntil;
        private string? currentBatchUuid;
        private int currentBatchRecordIndex;
        private List<TrackEventBase> currentFileUnits = [];

        public Lane(BatchedTrackService owner, IHeartBeat heartBeat, BatcherSettings? settings, IBatchedTrackStorage? storage, bool isHigh)
        {
            this.owner = owner;
            this.heartBeat = heartBeat;
            releaseTick = ReleaseHeldBatch;
            failures = new FailureHold(owner.clock, FirstFailureBackOff, MaxFailureBackOff);
            IsHigh = isHigh;
            Storage = storage;
            uniqueBatchSize = isHigh ? LOG_EVENTS_HIGH_PRIORITY_UNIQUE_BATCH_SIZE : LOG_EVENTS_UNIQUE_BATCH_SIZE;
            Batcher = new Batcher<TrackEventBase>(heartBeat, (units, callback) => owner.SendTrackBatch(units, callback, this), settings, owner.clock);
        }

        public Batcher<TrackEventBase> Batcher { get; }

        public IBatchedTrackStorage? Storage { get; }

        public bool IsHigh { get; }

        public bool HasLiveStorage => Storage is { IsDisposed: false };

        public void Attach()
        {
            Batcher.OnBeforeBatch += (_, args) => owner.HandleOnBeforeBatch(this, args);
            Batcher.OnJobDropped += (_, args) => owner.HandleOnJobDropped(this, args);
            heartBeat.HeartBeat += releaseTick;
            (heartBeat as IHeartBeatNeeds)?.SetBeatNeed(releaseTick, UntilReleaseNeeded);
        }

        public void Detach()
        {
            heartBeat.HeartBeat -= releaseTick;
            heldCallbacks.Clear();

            // A failed batch waiting out its back-off keeps its file for the next start.
            failures.Clear();
        }

        /// <summary>
        /// Keeps a batch that could not be sent (offline, no user session) in flight until the batch interval has
        /// passed or sending is possible again, then puts it back uncounted. A waiting queue of a full batch or more
        /// would otherwise go out again on every tick, and every such attempt counts in the flood windows: within a
        /// second they would refuse, and drop, everything waiting.
        /// </summary>
        public void Hold(Action<BatchRetryType> callback)
        {
            heldCallbacks.Add(callback);
            heldUntil = owner.clock() + Batcher.IntervalTimeSpan;
        }

        /// <summary>
        /// Whether a batch may be sent now: not while the lane waits out a failure, when it is kept with the
        /// failed ones and goes back uncounted (it was not tried) once the wait is over.
        /// </summary>
        public bool MaySend(Action<BatchRetryType> callback) => failures.TryPass(_ => callback(BatchRetryType.UncountedRetry));

        /// <summary>
        /// Keeps a batch whose send failed but may work again in flight for the lane's back-off (5 s after the
        /// first failure in a row, doubling up to 5 minutes), then lets <paramref name="release"/> put it back
        /// as a counted retry. Retried at once, a queue of a full batch or more would spend every unit's six
        /// sends within a few frames whenever the server is down or unreachable. Every batch that fails during
        /// one wait is kept and released with it.
        /// </summary>
        public void HoldFailed(Action release) => failures.Failed(_ => release());

        /// <summary>A send of either lane got the server's answer: the back-off starts again from its first step, and held batches go now.</summary>
        public void ServerAnswered() => failures.Answered();

        // A held batch goes back when its time is up (or, offline, as soon as sending is possible); nothing held, no beat needed.
        private TimeSpan UntilReleaseNeeded()
        {
            var need = failures.UntilDue();
            if (heldCallbacks.Count > 0)
            {
                var offline = owner.CanSend ? TimeSpan.Zero : Left(heldUntil);
                need = offline < need ? offline : need;
            }

            return need;
        }

        private TimeSpan Left(DateTime until)
        {
            var left = until - owner.clock();
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }

        private void ReleaseHeldBatch()
        {
            failures.Tick();
            if (heldCallbacks.Count == 0 || (owner.clock() < heldUntil && !owner.CanSend))
            {
                return;
            }

            var callbacks = heldCallbacks.ToArray();
            heldCallbacks.Clear();
            foreach (var callback in callbacks)
            {
                callback(BatchRetryType.UncountedRetry);
            }
        }

        public void StartReplay()
        {
            if (Storage is null)
            {
                return;
            }

            Storage.OnTrackEventsLoaded += owner.HandleTrackEventsLoaded;
            Storage.Init();
        }

        /// <summary>The next stamp of this priority: a new uuid for the first record and after every full run of records.</summary>
        public void Stamp(TrackEvent unit)
        {
            lock (batchUuidLock)
            {
                if (string.IsNullOrEmpty(currentBatchUuid) || currentBatchRecordIndex >= uniqueBatchSize)
                {
                    currentBatchUuid = owner.NewBatchUuid();
                    currentBatchRecordIndex = 0;
                }

                unit.BatchUuidAndIndex(currentBatchUuid, currentBatchRecordIndex);
                currentBatchRecordIndex++;
            }
        }

        public void Queue(TrackEventBase unit)
        {
            alive.Add(unit);
            Batcher.Add(unit);
            if (alive.Contains(unit))
            {
                Store(unit);
            }
        }

        public void Store(TrackEventBase unit)
        {
            if (HasLiveStorage)
            {
                Storage!.Store(unit);
                currentFileUnits.Add(unit);
            }
        }

        public void Forget(TrackEventBase unit) => alive.Remove(unit);

        public bool IsAlive(TrackEventBase unit) => alive.Contains(unit);

        /// <summary>Hands the current queue file to a batch; the units it held are remembered with the batch.</summary>
        public SentBatch Begin(TrackEventBase[] units)
        {
            foreach (var unit in units)
            {
                inFlight.Add(unit);
            }

            if (!HasLiveStorage)
            {
                return new SentBatch(units, null, []);
            }

            var batchId = Storage!.BeginBatch();
            var fileUnits = currentFileUnits;
            currentFileUnits = [];
            return new SentBatch(units, batchId, fileUnits);
        }

        /// <summary>
        /// Deletes the batch's queue file. Lines of living units that were in that file without being part of
        /// the batch are written to the current file first, so a crash in between leaves a copy, never none.
        /// </summary>
        public void End(SentBatch batch)
        {
            foreach (var unit in batch.Units)
            {
                inFlight.Remove(unit);
            }

            if (batch.BatchId is not { } batchId || !HasLiveStorage)
            {
                return;
            }

            var sent = new HashSet<TrackEventBase>(batch.Units, ReferenceEqualityComparer.Instance);
            foreach (var unit in batch.FileUnits)
            {
                if (!sent.Contains(unit) && alive.Contains(unit) && !inFlight.Contains(unit))
                {
                    Store(unit);
                }
            }

            Storage!.EndBatch(batchId);
        }
    }

    /// <summary>A batch in flight: its units, the queue file it took (none without a store) and the units that file held.</summary>
    private sealed record SentBatch(TrackEventBase[] Units, int? BatchId, List<TrackEventBase> FileUnits);
}
