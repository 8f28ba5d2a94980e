namespace Quorvel.Drak.Services.Track;

/// <summary>A typed tracking event: write-only properties that turn into one <see cref="TrackEvent"/>.</summary>
public abstract class YelmTrackEvent
{
    /// <summary>A new event each call, or null when nothing was set; the typed event itself is left as it was.</summary>
    public abstract TrackEventBase? ToTrackEvent();
}
