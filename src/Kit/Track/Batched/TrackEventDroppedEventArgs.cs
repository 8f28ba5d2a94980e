/*
 * Carries a tracking unit that was given up, with its cause and optional cancel reason, to the
 * handlers of the drop event.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Drak.Services.Track;

public class TrackEventDroppedEventArgs : EventArgs
{
    public TrackEventDroppedEventArgs(TrackEventBase? droppedEvent, bool isHighPriority, TrackEventDroppedCause cause, string? cancelReason = null)
    {
        if (!Preconditions.NotNull(droppedEvent, "droppedEvent"))
        {
            // Cause then reads QueueSizeExceeded, its zero value, so a null DroppedEvent has to be
            // tested first.
            return;
        }

        DroppedEvent = droppedEvent;
        IsHighPriority = isHighPriority;
        Cause = cause;
        CancelReason = cancelReason;
    }

    public TrackEventBase? DroppedEvent { get; }

    public TrackEventDroppedCause Cause { get; }

    public string? CancelReason { get; }

    public bool IsHighPriority { get; }
}
