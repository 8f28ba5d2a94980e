namespace Quorvel.Drak.Services.Common;

/// <summary>The batch-id cycle both stores share.</summary>
internal static class BatchIds
{
    /// <summary>
    /// The id after <paramref name="current"/> in the cycle 0..<paramref name="maxConcurrentBatches"/>,
    /// passing over ids whose batch was begun and not yet ended: reusing one would empty a batch that
    /// still waits for its end. Only a caller that keeps every id of the cycle open gets an id past it,
    /// and none past <paramref name="limit"/>: then -1.
    /// </summary>
    public static int Next(int current, int maxConcurrentBatches, IReadOnlySet<int> notEnded, int limit = int.MaxValue)
    {
        var cycle = Math.Max(0, maxConcurrentBatches) + 1;
        var id = current + 1 >= cycle || current < 0 ? 0 : current + 1;
        for (var step = 0; step < cycle; step++)
        {
            if (!notEnded.Contains(id))
            {
                return id;
            }

            id = id + 1 == cycle ? 0 : id + 1;
        }

        for (id = cycle; id <= limit && id < int.MaxValue; id++)
        {
            if (!notEnded.Contains(id))
            {
                return id;
            }
        }

        return -1;
    }
}
