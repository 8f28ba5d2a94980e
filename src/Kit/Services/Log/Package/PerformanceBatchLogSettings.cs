/*
 * Passes its limits to BatcherSettings with the last argument fixed to false; the separate type
 * lets the container tell it from BatchLogSettings.
 */
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Log;

/// <summary>The metric batcher's limits.</summary>
public class PerformanceBatchLogSettings : BatcherSettings
{
    public PerformanceBatchLogSettings(int maxQueuedJobs, int maxConcurrentBatches, int maxBatchSize, float interval, int maxRetries)
        : base(maxQueuedJobs, maxConcurrentBatches, maxBatchSize, interval, maxRetries, false)
    {
    }
}
