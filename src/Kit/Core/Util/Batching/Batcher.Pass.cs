namespace Quorvel.Core.Util;

public partial class Batcher<TJob>
{
    // Kept between passes so a pass that sends does not allocate a queue for late arrivals.
    private Queue<QueuedJob>? spareQueue;

    private void ProcessQueue(bool ignorePaused)
    {
        if (Volatile.Read(ref addingList) > 0 || Interlocked.CompareExchange(ref updating, 1, 0) != 0)
        {
            return;
        }

        try
        {
            RunPass(ignorePaused);
        }
        finally
        {
            Volatile.Write(ref updating, 0);
        }
    }

    private void RunPass(bool ignorePaused)
    {
        // Most beats find nothing queued: then the clock (and the lock behind an overridden one) is not asked.
        lock (queueLock)
        {
            if (queuedJobs.Count == 0)
            {
                return;
            }
        }

        var now = clock();
        Queue<QueuedJob> working;
        lock (queueLock)
        {
            if (!IsDue(now))
            {
                return;
            }

            // Jobs added while the pass runs (also by handlers and runners) collect in a fresh queue.
            working = queuedJobs;
            queuedJobs = spareQueue ?? new Queue<QueuedJob>();
            spareQueue = null;
        }

        try
        {
            var sentAny = false;
            while (working.Count > 0)
            {
                if (Volatile.Read(ref numRunning) >= ConcurrencyLimit || (isPaused && !ignorePaused))
                {
                    break;
                }

                var batch = Take(working, BatchSizeLimit);
                sentAny = true;
                var survivors = ApplyCancellations(batch, working);
                if (survivors.Count > 0)
                {
                    RunBatch(survivors);
                }
            }

            if (sentAny)
            {
                Interlocked.Exchange(ref startTimeForNextBatch, now.Ticks);
                Interlocked.Exchange(ref timeOfLastBatch, now.Ticks);
            }
        }
        finally
        {
            HandBack(working);
        }
    }

    private bool IsDue(DateTime now)
    {
        if (queuedJobs.Count == 0 || Volatile.Read(ref numRunning) >= ConcurrencyLimit)
        {
            return false;
        }

        // A full batch goes at once; a smaller one waits for the interval.
        var sinceStart = now - new DateTime(Interlocked.Read(ref startTimeForNextBatch));
        return queuedJobs.Count >= BatchSizeLimit || sinceStart >= IntervalLimit;
    }

    private static List<QueuedJob> Take(Queue<QueuedJob> working, int count)
    {
        var batch = new List<QueuedJob>(Math.Min(working.Count, count));
        while (batch.Count < count && working.TryDequeue(out var job))
        {
            batch.Add(job);
        }

        return batch;
    }

    private List<QueuedJob> ApplyCancellations(List<QueuedJob> batch, Queue<QueuedJob> working)
    {
        var hook = OnBeforeBatch;
        if (hook is null)
        {
            return batch;
        }

        var cancelable = new List<CancelableJob<TJob>>(batch.Count);
        foreach (var job in batch)
        {
            cancelable.Add(new CancelableJob<TJob>(job.Job));
        }

        try
        {
            hook(this, new JobBatchEventArgs<TJob>(cancelable));
            var survivors = new List<QueuedJob>(batch.Count);
            for (var i = 0; i < batch.Count; i++)
            {
                if (cancelable[i].IsCanceled)
                {
                    RaiseDropped(batch[i].Job, JobDroppedCause.Canceled, cancelable[i].CancelReason);
                }
                else
                {
                    survivors.Add(batch[i]);
                }
            }

            return survivors;
        }
        catch
        {
            // A throwing handler ends the pass: the jobs it canceled first are given up and reported like
            // any cancel, and the rest go back ahead of the queue.
            PutBackAtHead(working, batch.Where((_, i) => !cancelable[i].IsCanceled));
            for (var i = 0; i < batch.Count; i++)
            {
                if (cancelable[i].IsCanceled)
                {
                    RaiseDropped(batch[i].Job, JobDroppedCause.Canceled, cancelable[i].CancelReason);
                }
            }

            throw;
        }
    }

    private void RunBatch(List<QueuedJob> jobs)
    {
        var run = new BatchRun(this, jobs);
        Interlocked.Increment(ref numRunning);
        try
        {
            runJob!(run.Jobs, run.Complete);
        }
        catch
        {
            // A runner that throws before reporting has not sent the batch: keep its jobs instead of losing them.
            run.Complete(BatchRetryType.UncountedRetry);
            throw;
        }
    }

    private static void PutBackAtHead(Queue<QueuedJob> working, IEnumerable<QueuedJob> jobs)
    {
        var rest = working.ToArray();
        working.Clear();
        foreach (var job in jobs.Concat(rest))
        {
            working.Enqueue(job);
        }
    }

    // Left-over jobs stay at the head, ahead of the ones that arrived during the pass.
    private void HandBack(Queue<QueuedJob> working)
    {
        lock (queueLock)
        {
            var arrived = queuedJobs;
            while (arrived.TryDequeue(out var job))
            {
                working.Enqueue(job);
            }

            queuedJobs = working;
            spareQueue = arrived;
            if (disposed)
            {
                working.Clear();
            }
        }
    }
}
