namespace Quorvel.Core.Util;

public class JobBatchEventArgs<TJob> : EventArgs
{
    public JobBatchEventArgs(IReadOnlyList<CancelableJob<TJob>> jobs)
    {
        Jobs = jobs;
    }

    /// <summary>The batch about to run, in batch order.</summary>
    public IReadOnlyList<CancelableJob<TJob>> Jobs { get; }
}
