namespace Quorvel.Core.Util;

public class JobDroppedEventArgs<TJob> : EventArgs
{
    public JobDroppedEventArgs(TJob job, JobDroppedCause cause, string? cancelReason)
    {
        Job = job;
        Cause = cause;
        CancelReason = cancelReason;
    }

    public TJob Job { get; }

    public JobDroppedCause Cause { get; }

    /// <summary>The canceling handler's reason; set only for <see cref="JobDroppedCause.Canceled"/>.</summary>
    public string? CancelReason { get; }
}
