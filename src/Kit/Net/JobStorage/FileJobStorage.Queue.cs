using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

// The store's serial I/O queue. Work waits in the store's own queue and one drain at a time runs it on
// the I/O dispatcher, so the dispatcher's bound can never refuse an open, a switch or a delete: a lost
// switch would send new jobs into a file that is then deleted, a lost delete would replay an ended
// batch. Only job writes are bounded (by MaxQueuedJobs), and each one refused is counted and reported.
public partial class FileJobStorage<TJob>
{
    private readonly object queueLock = new();
    private readonly Queue<IoWork> ioWork = new();
    private readonly Action drainAction = null!;
    private bool drainScheduled;
    private bool overflowReported;
    private int queued;
    private int droppedWrites;

    private enum IoKind
    {
        Load,
        Open,
        Write,
        Switch,
        Delete,
        ReleaseReplayed,
    }

    private void EnqueueWrite(TJob job)
    {
        bool post;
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

                return;
            }

            Interlocked.Increment(ref queued);
            ioWork.Enqueue(new IoWork(IoKind.Write, job, 0));
            post = ScheduleDrain();
        }

        if (post)
        {
            fileIODispatcher.Invoke(drainAction);
        }
    }

    private void Enqueue(IoWork work)
    {
        bool post;
        lock (queueLock)
        {
            ioWork.Enqueue(work);
            post = ScheduleDrain();
        }

        if (post)
        {
            fileIODispatcher.Invoke(drainAction);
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

    private readonly record struct IoWork(IoKind Kind, TJob? Job, int BatchId, ReplayedFile? Replayed = null);
}
