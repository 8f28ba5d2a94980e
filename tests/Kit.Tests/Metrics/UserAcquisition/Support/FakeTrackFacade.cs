/*
 * Supplies session values that a test can change at will and keeps typed track events in the order
 * they arrive. The Current properties read the settable ones at each access, so a change made in
 * mid-test shows at the next read. The other logging calls do nothing and leave no trace.
 */
using Quorvel.Drak.Services.Track;
using Quorvel.Metrics.UserAcquisition.ExternalFacades;
using TrackServiceBase = Quorvel.Metrics.UserAcquisition.ExternalFacades.TrackServiceBase;

namespace Kit.Tests.Metrics.UserAcquisition.Support;

/// <summary>The tracking facade with the session values set by the test; it keeps the typed events it is given.</summary>
internal sealed class FakeTrackFacade : TrackServiceBase
{
    public const string ValidYelmid = "20000000042";

    public long AppLoadId { get; set; } = 7001;

    public string? Yelmid { get; set; } = ValidYelmid;

    public string? PlayerId { get; set; } = "4242";

    /// <summary>
    /// Null events are kept too, so the count equals the number of LogTrackEvent calls.
    /// </summary>
    public List<TrackEventBase?> TrackEvents { get; } = [];

    public override long CurrentAppLoadId => AppLoadId;

    public override string? CurrentYelmid => Yelmid;

    public override string? CurrentPlayerId => PlayerId;

    public override void LogConversionValue(int value)
    {
    }

    public override void LogIosAdNetworkAttributionRegistration()
    {
    }

    public override void LogIosAppTrackingTransparencyConsent(string? attAuthStatus, string? attSurface)
    {
    }

    public override void LogIosAppTrackingTransparencyConsent(string? attSurface)
    {
    }

    public override void LogEvent(YelmTrackTaxonomy? yelmTrackTaxonomy)
    {
    }

    public override void LogTrackEvent(TrackEventBase? trackEvent) => TrackEvents.Add(trackEvent);
}
