using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>A queue store of tracking units that announces each replayed unit as a tracking event.</summary>
public interface IBatchedTrackStorage : IBatchedJobStorage<TrackEventBase>
{
    /// <summary>One raise per unit an earlier run left, on the engine thread.</summary>
    event EventHandler<TrackEventEventArgs>? OnTrackEventsLoaded;
}
