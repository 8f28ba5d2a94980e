/*
 * Tells a job-dropped handler why a job was discarded; Canceled may carry a reason text.
 */
namespace Quorvel.Core.Util;

public enum JobDroppedCause
{
    QueueSizeExceeded = 0,
    MaxRetriesReached = 1,
    Canceled = 2,
}
