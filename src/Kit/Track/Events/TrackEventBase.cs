namespace Quorvel.Drak.Services.Track;

/// <summary>
/// The one unit the tracking service queues, stores and sends: a typed event, or a classic call wrapped
/// as one. The batched service stamps <see cref="BatchUuid"/> and <see cref="BatchIndex"/> when it queues it.
/// </summary>
public abstract class TrackEventBase
{
    /// <summary>"kind.name" for a typed event; the call's track type for a wrapped call.</summary>
    public string? EventName { get; set; }

    /// <summary>Three dot-separated numbers; "" for a wrapped call.</summary>
    public string? EventVersion { get; set; }

    public bool HighPriority { get; set; }

    public string? BatchUuid { get; set; }

    public int BatchIndex { get; set; }

    /// <summary>The classic call this event wraps; null for typed events.</summary>
    public TrackCallBase? TrackCall { get; set; }

    public abstract bool IsValid { get; }

    public abstract string SerializeData();
}
