namespace Quorvel.Drak.Services.Log;

/// <summary>The outcome of sending what was queued before sign-in.</summary>
public class QueuedLogResultEventArgs : EventArgs
{
    public QueuedLogResultEventArgs(LogBatchResult result)
    {
        Result = result;
    }

    public LogBatchResult Result { get; }
}
