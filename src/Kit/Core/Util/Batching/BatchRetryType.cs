namespace Quorvel.Core.Util;

/// <summary>How a runner reports a finished batch.</summary>
public enum BatchRetryType
{
    /// <summary>The batch is done; its jobs are released.</summary>
    None = 0,

    /// <summary>Re-queue the jobs; counts toward the batcher's MaxRetries.</summary>
    CountedRetry = 1,

    /// <summary>Re-queue the jobs without counting (for example while offline).</summary>
    UncountedRetry = 2,
}
