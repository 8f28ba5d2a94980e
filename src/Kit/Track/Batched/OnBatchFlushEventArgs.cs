namespace Quorvel.Drak.Services.Track;

/// <summary>The outcome of one batch the service's runner received.</summary>
public class OnBatchFlushEventArgs : EventArgs
{
    public OnBatchFlushEventArgs(bool success, bool isHighPriority)
    {
        Success = success;
        IsHighPriority = isHighPriority;
    }

    public bool Success { get; }

    public bool IsHighPriority { get; set; }
}
