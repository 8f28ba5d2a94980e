/*
 * Hands a replayed classic call to event handlers; a null argument leaves TrackCall null instead
 * of throwing.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Drak.Services.Track;

public class TrackCallEventArgs : EventArgs
{
    public TrackCallEventArgs(TrackCallBase? trackCall)
    {
        if (Preconditions.NotNull(trackCall, "trackCall"))
        {
            TrackCall = trackCall;
        }
    }

    public TrackCallBase? TrackCall { get; }
}
