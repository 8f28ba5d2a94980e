using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Log;

/// <summary>The entry batcher's limits, a type of its own so the container holds one instance of each kind.</summary>
public class BatchLogSettings : BatcherSettings
{
    public BatchLogSettings(int maxQueuedJobs, int maxConcurrentBatches, int maxBatchSize, float interval, int maxRetries)
        : base(maxQueuedJobs, maxConcurrentBatches, maxBatchSize, interval, maxRetries, false)
    {
    }
}
