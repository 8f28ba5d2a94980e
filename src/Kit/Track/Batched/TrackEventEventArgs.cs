/*
 * Hands a replayed tracking unit to event handlers; a null argument leaves TrackEvent null instead
 * of throwing.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Drak.Services.Track;

public class TrackEventEventArgs : EventArgs
{
    public TrackEventEventArgs(TrackEventBase? trackEvent)
    {
        if (Preconditions.NotNull(trackEvent, "trackEvent"))
        {
            TrackEvent = trackEvent;
        }
    }

    public TrackEventBase? TrackEvent { get; }
}
