namespace Quorvel.Drak.Services.Track;

/// <summary>Decides which classic calls travel on the high-priority batcher.</summary>
public interface ITrackCallPriorityResolver
{
    bool IsHighPriorityTrackCall(TrackCallBase trackCall);
}
