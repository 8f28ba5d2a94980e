/*
 * Tells event handlers which entry was given up and why; the properties have no setters, so
 * handlers sharing one instance all see the same values.
 */
namespace Quorvel.Drak.Services.Log;

public class LogEntryDroppedEventArgs : EventArgs
{
    public LogEntryDroppedEventArgs(LogEntry droppedCall, LogEntryDroppedCause cause, string? cancelReason)
    {
        DroppedCall = droppedCall;
        Cause = cause;
        CancelReason = cancelReason;
    }

    public LogEntry DroppedCall { get; }

    public LogEntryDroppedCause Cause { get; }

    /// <summary>The canceller's reason for <see cref="LogEntryDroppedCause.Canceled"/>; null otherwise.</summary>
    public string? CancelReason { get; }
}
