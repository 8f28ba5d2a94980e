namespace Quorvel.Drak.Services.Common;

public class JobEventArgs<TJob> : EventArgs
{
    public JobEventArgs(TJob job)
    {
        Job = job;
    }

    public TJob Job { get; }

    /// <summary>
    /// For a job replayed by a store asked to keep its replayed batches: the id of the replayed batch that
    /// holds its line, which <c>EndBatch</c> lets go of; null otherwise.
    /// </summary>
    public int? ReplayedBatch { get; init; }
}
