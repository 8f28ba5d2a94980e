/*
 * Sorts the units of an ended batch into classic calls and typed events for the event's handlers.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Drak.Services.Track;

/// <summary>A batch that ended: the classic calls it held and its typed events, each in batch order.</summary>
public class TrackBatchEventArgs : EventArgs
{
    public TrackBatchEventArgs(IEnumerable<TrackEventBase>? trackEvents, bool isHighPriority)
    {
        if (!Preconditions.NotNull(trackEvents, "trackEvents"))
        {
            // Both lists stay null here, whereas an empty batch gives two empty lists.
            return;
        }

        var calls = new List<TrackCallBase>();
        var events = new List<TrackEventBase>();
        foreach (var unit in trackEvents!)
        {
            // A wrapped call is listed itself, not its unit, and null units are skipped: [unit of
            // A, event E, null, unit of B] gives calls A, B and events E.
            if (unit?.TrackCall is { } call)
            {
                calls.Add(call);
            }
            else if (unit is not null)
            {
                events.Add(unit);
            }
        }

        TrackCalls = calls;
        TrackEvents = events;
        IsHighPriority = isHighPriority;
    }

    public IEnumerable<TrackCallBase>? TrackCalls { get; }

    public IEnumerable<TrackEventBase>? TrackEvents { get; }

    public bool IsHighPriority { get; }
}
