namespace Quorvel.Drak.Services.Common;

public class InsufficientJobStorageEventArgs<TJob> : EventArgs
{
    /// <param name="jobCall">The job whose write failed, or the default when opening a batch file failed.</param>
    public InsufficientJobStorageEventArgs(TJob jobCall)
    {
        JobCall = jobCall;
    }

    public TJob JobCall { get; }
}
