namespace Quorvel.Drak.Services.Track;

/// <summary>Install, session, profile, level and money calls go first; every other call type is normal.</summary>
public class TrackCallPriorityResolver : ITrackCallPriorityResolver
{
    private static readonly HashSet<string> HighPriorityTypes = new(StringComparer.Ordinal)
    {
        "install", "installSendKey", "milestone", "demographic", "socialNetworkTransition", "level", "payment",
        "economy", "language", "session", "uninstall",
    };

    public bool IsHighPriorityTrackCall(TrackCallBase trackCall) =>
        trackCall?.TrackType is { } type && HighPriorityTypes.Contains(type);
}
