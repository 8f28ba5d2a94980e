namespace Quorvel.Core.Util;

/// <summary>
/// The limits of one batcher. Shared by reference on purpose: the batcher's limit setters write
/// into the object it was given.
/// </summary>
public class BatcherSettings
{
    /// <param name="interval">Seconds, rounded to the nearest millisecond.</param>
    public BatcherSettings(int maxQueuedJobs, int maxConcurrentBatches, int maxBatchSize, float interval, int maxRetries, bool resetTimerOnNewBatch)
    {
        MaxQueuedJobs = maxQueuedJobs;
        MaxConcurrentBatches = maxConcurrentBatches;
        MaxBatchSize = maxBatchSize;
        IntervalTimeSpan = Durations.FromSeconds(interval);
        MaxRetries = maxRetries;
        ResetTimerOnNewBatch = resetTimerOnNewBatch;
    }

    /// <summary>Most jobs that may wait; adding one more drops the oldest.</summary>
    public int MaxQueuedJobs { get; set; }

    /// <summary>Most batches handed to the runner and not yet reported back.</summary>
    public int MaxConcurrentBatches { get; set; }

    /// <summary>Most jobs in one batch; a queue this long also sends without waiting for the interval.</summary>
    public int MaxBatchSize { get; set; }

    /// <summary>Time after which a smaller batch goes.</summary>
    public TimeSpan IntervalTimeSpan { get; set; }

    /// <summary>Counted retries a job may have before it is dropped.</summary>
    public int MaxRetries { get; set; }

    /// <summary>When true, the interval restarts when a job enters an empty queue.</summary>
    public bool ResetTimerOnNewBatch { get; set; }
}
