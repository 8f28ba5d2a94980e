namespace Quorvel.Drak.Services.Track;

[Flags]
public enum TrackCallTag
{
    None = 0,

    /// <summary>The heartbeat statistics call; the wire client adds a "phylum" member to its record.</summary>
    HeartbeatStat = 1,

    /// <summary>Set on every call of a batch when the batched service sends that batch.</summary>
    ProcessedThroughBatchedTrackService = 2,
}
