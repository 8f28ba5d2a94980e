namespace Quorvel.Drak.Services.Track;

/// <summary>Why a classic call was given up; the numbers equal those of <see cref="TrackEventDroppedCause"/>.</summary>
public enum TrackCallDroppedCause
{
    QueueSizeExceeded = 0,
    MaxRetriesReached = 1,
    Canceled = 2,
    CallsSentMaxFloodControl = 3,
    CallsQueuedMaxFloodControl = 4,
    BatchesSentMaxFloodControl = 5,
    ServiceDisposed = 6,
    PreconditionFailed = 7,
}
