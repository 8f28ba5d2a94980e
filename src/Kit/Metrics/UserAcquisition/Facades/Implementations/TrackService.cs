/*
 * Adapts the narrow tracking facade to the full tracking service. Getters read straight from the
 * service and log calls reshape their arguments where the two signatures differ, then drop the
 * returned value. Where no service is held, the getters give their fallback and the log calls do
 * nothing.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Drak.Services.Track;
using TrackingService = Quorvel.Drak.Services.Track.TrackServiceBase;

namespace Quorvel.Metrics.UserAcquisition.ExternalFacades.Implementations;

/// <summary>The facade over the container's tracking service; every call is queued and not waited for.</summary>
public sealed class TrackService : TrackServiceBase
{
    /// <summary>
    /// The outcome of the check is not used: if it returns for a null service, the null is stored,
    /// which is why the members below use null-conditional calls.
    /// </summary>
    public TrackService(TrackingService? trackService)
    {
        Preconditions.NotNull(trackService, "trackService");
        this.trackService = trackService;
    }

#pragma warning disable IDE1006 // the name the callers use
    public TrackingService? trackService { get; }
#pragma warning restore IDE1006

    /// <summary>The tracking service's app-load id, or the smallest 64-bit value before it has one.</summary>
    public override long CurrentAppLoadId => trackService?.CurrentAppLoadId ?? long.MinValue;

    public override string? CurrentYelmid => trackService?.CurrentYelmid;

    public override string? CurrentPlayerId => trackService?.CurrentPlayerId;

    /// <summary>
    /// The five classification texts are packed into one Taxonomy in the order kingdom, phylum,
    /// class, family, genus; service arguments that have no counterpart in this signature are
    /// passed as null.
    /// </summary>
    public override void LogAssociate(
        string? key, string? value1, string? kingdom, string? phylum, string? clazz, string? family, string? genus, string? value4) =>
        _ = trackService?.LogAssociate(key, value1, new Taxonomy(kingdom, phylum, clazz, family, genus), null, null, value4, null, null, null);

    public override void LogConversionValue(int value) => _ = trackService?.LogConversionValue(value);

    public override void LogIosAdNetworkAttributionRegistration() => _ = trackService?.LogIosAdNetworkAttributionRegistration();

    public override void LogIosAppTrackingTransparencyConsent(string? attAuthStatus, string? attSurface) =>
        _ = trackService?.LogIosAppTrackingTransparencyConsent(attAuthStatus, attSurface);

    public override void LogIosAppTrackingTransparencyConsent(string? attSurface) =>
        _ = trackService?.LogIosAppTrackingTransparencyConsent(attSurface);

    public override void LogEvent(YelmTrackTaxonomy? yelmTrackTaxonomy)
    {
        // Without a service the taxonomy is not even checked, and a null taxonomy ends the call
        // before anything is built.
        if (trackService is null || !Preconditions.NotNull(yelmTrackTaxonomy, "yelmTrackTaxonomy"))
        {
            return;
        }

        var t = yelmTrackTaxonomy!.ToYelmTrackCountTaxonomy();
        // Name and version go to the builder itself, while the other parts become data under these
        // fixed lower-case keys; changing a key changes what is sent.
        var trackEvent = new TrackEventBuilder(t.EventName, t.EventVersion)
            .DatumIfSet("counter", t.Counter)
            .DatumIfSet("kingdom", t.Kingdom)
            .DatumIfSet("phylum", t.Phylum)
            .DatumIfSet("family", t.Family)
            .DatumIfSet("class", t.Class)
            .DatumIfSet("value", t.Value)
            .DatumIfSet("genus", t.Genus)
            .Build();
        _ = trackService.LogEvent(trackEvent);
    }

    public override void LogTrackEvent(TrackEventBase? trackEvent) => _ = trackService?.LogEvent(trackEvent);
}
