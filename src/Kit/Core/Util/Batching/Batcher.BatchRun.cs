namespace Quorvel.Core.Util;

public partial class Batcher<TJob>
{
    private void Requeue(List<QueuedJob> jobs, BatchRetryType retry)
    {
        if (retry is not (BatchRetryType.CountedRetry or BatchRetryType.UncountedRetry))
        {
            return;
        }

        foreach (var job in jobs)
        {
            if (retry == BatchRetryType.CountedRetry)
            {
                if (job.Retries >= RetryLimit)
                {
                    RaiseDropped(job.Job, JobDroppedCause.MaxRetriesReached, null);
                    continue;
                }

                job.Retries++;
            }

            Enqueue(job);
        }
    }

    /// <summary>One batch handed to the runner, with the callback that reports it back.</summary>
    private sealed class BatchRun(Batcher<TJob> owner, List<QueuedJob> queued)
    {
        private int completed;

        public TJob[] Jobs { get; } = queued.Select(job => job.Job).ToArray();

        // Only the first report counts: a second would re-queue the jobs again and lower the running count twice.
        public void Complete(BatchRetryType retry)
        {
            if (Interlocked.Exchange(ref completed, 1) != 0)
            {
                return;
            }

            try
            {
                owner.Requeue(queued, retry);
            }
            finally
            {
                Interlocked.Decrement(ref owner.numRunning);
                // A place for the next batch is free: a waiting host looks again.
                global::Platform.Scenes.FrameWake.Request();
            }
        }
    }
}
