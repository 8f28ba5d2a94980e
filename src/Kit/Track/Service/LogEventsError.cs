namespace Quorvel.Drak.Services.Track;

/// <summary>A send of typed events that failed as a whole; the batched service retries it when retryable.</summary>
public class LogEventsError
{
    public LogEventsError(bool isRetryable = false)
    {
        IsRetryable = isRetryable;
    }

    public bool IsRetryable { get; }
}
