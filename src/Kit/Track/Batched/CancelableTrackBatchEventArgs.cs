using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Track;

/// <summary>A batch about to be sent: handlers cancel a unit by setting IsCanceled on its job in either list.</summary>
public class CancelableTrackBatchEventArgs : EventArgs
{
    public CancelableTrackBatchEventArgs(
        IEnumerable<CancelableJob<TrackCallBase>>? trackCalls, IEnumerable<CancelableJob<TrackEventBase>>? trackEvents, bool isHighPriority)
    {
        if (!Preconditions.True(trackCalls is not null || trackEvents is not null, "trackCalls != null || trackEvents != null"))
        {
            return;
        }

        TrackCalls = trackCalls ?? [];
        TrackEvents = trackEvents ?? [];
        IsHighPriority = isHighPriority;
    }

    /// <summary>One job per unit that wraps a classic call.</summary>
    public IEnumerable<CancelableJob<TrackCallBase>>? TrackCalls { get; }

    /// <summary>One job per typed event.</summary>
    public IEnumerable<CancelableJob<TrackEventBase>>? TrackEvents { get; }

    public bool IsHighPriority { get; }
}
