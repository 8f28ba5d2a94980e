/*
 * Carries a classic call that was given up, with its cause and optional cancel reason, to the
 * handlers of the drop event.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Drak.Services.Track;

public class TrackCallDroppedEventArgs : EventArgs
{
    public TrackCallDroppedEventArgs(TrackCallBase? droppedCall, bool isHighPriority, TrackCallDroppedCause cause, string? cancelReason = null)
    {
        if (!Preconditions.NotNull(droppedCall, "droppedCall"))
        {
            // Cause then reads QueueSizeExceeded, its zero value, so a null DroppedCall has to be
            // tested first.
            return;
        }

        DroppedCall = droppedCall;
        IsHighPriority = isHighPriority;
        Cause = cause;
        CancelReason = cancelReason;
    }

    public TrackCallBase? DroppedCall { get; }

    public TrackCallDroppedCause Cause { get; }

    public string? CancelReason { get; }

    public bool IsHighPriority { get; }
}
