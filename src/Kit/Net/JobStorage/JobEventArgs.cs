namespace Quorvel.Drak.Services.Common;

public class JobEventArgs<TJob> : EventArgs
{
    public JobEventArgs(TJob job)
    {
        Job = job;
    }

    public TJob Job { get; }
}
