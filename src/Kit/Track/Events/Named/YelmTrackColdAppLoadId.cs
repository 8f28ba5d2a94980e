namespace Quorvel.Drak.Services.Track;

/// <summary>
/// The "count.cold_app_load_id" event. Its action goes to "kingdom" when the analytics service started the
/// app load, otherwise to "phylum" with "kingdom" left unset.
/// </summary>
public sealed class YelmTrackColdAppLoadId : YelmTrackEvent
{
    public const string EventName = "count.cold_app_load_id";
    public const string EventVersion = "1.0.0";

    private readonly YelmTrackCount trackEvent = new(EventName, EventVersion);
    private readonly bool analyticsTriggered;

    public YelmTrackColdAppLoadId()
    {
        trackEvent.Counter = "cold_app_load_id";
    }

    public YelmTrackColdAppLoadId(bool analyticsTriggered)
        : this()
    {
        this.analyticsTriggered = analyticsTriggered;
    }

    public long? ColdAppLoadId
    {
        set => trackEvent.Value = value;
    }

    public string? Action
    {
        set
        {
            if (analyticsTriggered)
            {
                trackEvent.Kingdom = value;
            }
            else
            {
                trackEvent.Kingdom = null;
                trackEvent.Phylum = value;
            }
        }
    }

    public long? AppLoadId
    {
        set => trackEvent.AppLoadId = value;
    }

    public override TrackEventBase? ToTrackEvent() => trackEvent.ToTrackEvent();
}
