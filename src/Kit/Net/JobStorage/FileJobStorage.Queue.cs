using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

// The store's serial I/O queue. Work waits in the store's own queue and one drain at a time runs it on
// the I/O dispatcher, so the dispatcher's bound can never refuse an open, a switch or a delete: a lost
// switch would send new jobs into a file that is then deleted, a lost delete would replay an ended
// batch. Only job writes are bounded (by MaxQueuedJobs), and each one refused is counted and reported.
// On a dispatcher shared with other stores, each piece of work posts its own run, which takes the store's
// work only up to that piece: so work of all the stores runs in the order it was queued, and a file one
// store lets go of is deleted only after the lines another store was given meanwhile are written.
public partial class FileJobStorage<TJob>
{
    private readonly object queueLock = new();
    private readonly Queue<IoWork> ioWork = new();
    private readonly Action drainAction = null!;
    private bool drainScheduled;
    private bool overflowReported;
    private int queued;
    private int droppedWrites;
    private long lastSequence;

    private enum IoKind
    {
        Load,
        Open,
        Write,
        Switch,
        Delete,
        ReleaseReplayed,
    }

    private bool EnqueueWrite(TJob job)
    {
        bool post;
        long sequence;
        lock (queueLock)
        {
            if (queued >= batcherSettings.MaxQueuedJobs)
            {
                droppedWrites++;
                if (!overflowReported)
                {
                    overflowReported = true;
                    JobStorageReport.Warn<FileJobStorageLog>($"{path}: I/O queue full at {queued} pending writes; jobs are kept in memory only until it drains ({droppedWrites} dropped so far)");
                }

                return false;
            }

            Interlocked.Increment(ref queued);
            sequence = ++lastSequence;
            ioWork.Enqueue(new IoWork(IoKind.Write, job, 0, null, sequence));
            post = ownsIoDispatcher && ScheduleDrain();
        }

        Post(post, sequence);
        return true;
    }

    private void Enqueue(IoWork work)
    {
        bool post;
        long sequence;
        lock (queueLock)
        {
            sequence = ++lastSequence;
            ioWork.Enqueue(work with { Sequence = sequence });
            post = ownsIoDispatcher && ScheduleDrain();
        }

        Post(post, sequence);
    }

    private void Post(bool drain, long sequence)
    {
        if (!ownsIoDispatcher)
        {
            fileIODispatcher.Invoke(() => DrainUpTo(sequence));
        }
        else if (drain)
        {
            fileIODispatcher.Invoke(drainAction);
        }
    }

    // A run of a shared dispatcher: this store's work up to the piece it was posted for. A run the
    // dispatcher refused leaves its piece to the next one (or to Dispose).
    private void DrainUpTo(long sequence)
    {
        while (true)
        {
            IoWork work;
            lock (queueLock)
            {
                if (!ioWork.TryPeek(out work) || work.Sequence > sequence)
                {
                    return;
                }

                ioWork.Dequeue();
            }

            Run(work);
        }
    }

    // Called under queueLock. A drain marked as scheduled while the dispatcher has nothing left to run
    // was refused by a full shared dispatcher; posting again cannot run two drains at once, the
    // dispatcher is serial.
    private bool ScheduleDrain()
    {
        if (!drainScheduled)
        {
            drainScheduled = true;
            return true;
        }

        return fileIODispatcher.Count == 0;
    }

    private void Drain()
    {
        while (true)
        {
            IoWork work;
            lock (queueLock)
            {
                if (!ioWork.TryDequeue(out work))
                {
                    drainScheduled = false;
                    overflowReported = false;
                    return;
                }
            }

            Run(work);
        }
    }

    private void Run(IoWork work)
    {
        try
        {
            switch (work.Kind)
            {
                case IoKind.Load:
                    LoadJobs();
                    break;
                case IoKind.Open:
                    OpenStream(work.BatchId);
                    break;
                case IoKind.Write:
                    WriteCall(work.Job!);
                    break;
                case IoKind.Switch:
                    SwitchToNewBatch(work.BatchId);
                    break;
                case IoKind.Delete:
                    DeleteBatch(work.BatchId);
                    break;
                case IoKind.ReleaseReplayed:
                    ReleaseReplayed(work.Replayed!);
                    break;
            }
        }
        catch (Exception e)
        {
            // Each step handles its own failures; anything left must not stop the queue.
            JobStorageReport.Warn<FileJobStorageLog>($"{path}: {work.Kind} failed", e);
        }
    }

    private readonly record struct IoWork(IoKind Kind, TJob? Job, int BatchId, ReplayedFile? Replayed = null, long Sequence = 0);
}
