namespace Quorvel.Core.Util;

/// <summary>One job of a batch about to run; a handler of OnBeforeBatch cancels it by setting <see cref="IsCanceled"/>.</summary>
public class CancelableJob<TJob>
{
    public CancelableJob(TJob job)
    {
        Job = job;
    }

    public TJob Job { get; }

    public bool IsCanceled { get; set; }

    public string? CancelReason { get; set; }
}
