namespace Quorvel.Drak.Services.Log;

/// <summary>Why an entry was given up. The batching front reports 0 to 3 and 5; the others are for other producers.</summary>
public enum LogEntryDroppedCause
{
    QueueSizeExceeded = 0,
    MaxRetriesReached = 1,
    Canceled = 2,
    CallsSentMaxFloodControl = 3,
    CallsQueuedMaxFloodControl = 4,
    BatchesSentMaxFloodControl = 5,
    ServiceDisposed = 6,
}
