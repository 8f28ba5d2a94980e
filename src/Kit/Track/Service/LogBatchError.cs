namespace Quorvel.Drak.Services.Track;

/// <summary>A batch of calls that failed as a whole.</summary>
public class LogBatchError
{
    public LogBatchError(bool isRetryable = false)
    {
        IsRetryable = isRetryable;
    }

    public bool IsRetryable { get; }
}
