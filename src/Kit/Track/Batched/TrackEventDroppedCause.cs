namespace Quorvel.Drak.Services.Track;

/// <summary>Why a tracking unit was given up; the numbers equal those of <see cref="TrackCallDroppedCause"/>.</summary>
public enum TrackEventDroppedCause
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
