/*
 * Contract for event tracking whose log methods return nothing, so callers cannot see how a call
 * ended. Most members are left to the subclass; the two LogAssociate overloads have default bodies
 * that form a chain.
 */
using Quorvel.Drak.Services.Track;

namespace Quorvel.Metrics.UserAcquisition.ExternalFacades;

/// <summary>
/// The narrow view of event tracking that install attribution uses. Results of the tracking service are
/// not passed back: attribution never waits on tracking.
/// </summary>
public abstract class TrackServiceBase
{
    public const string LogAssociateNotImplementedMessage =
        "LogAssociate not implemented, no data sent to yelmTrack for the install/dau (adjust_device_tracking) stat";

    public abstract long CurrentAppLoadId { get; }

    public abstract string? CurrentYelmid { get; }

    public abstract string? CurrentPlayerId { get; }

    /// <summary>
    /// The default drops value4 and calls the shorter overload, so a subclass that has no use for
    /// value4 need only override that one.
    /// </summary>
    public virtual void LogAssociate(
        string? key, string? value1, string? kingdom, string? phylum, string? clazz, string? family, string? genus, string? value4) =>
        LogAssociate(key, value1, kingdom, phylum, clazz, family, genus);

    public abstract void LogConversionValue(int value);

    public abstract void LogIosAdNetworkAttributionRegistration();

    public abstract void LogIosAppTrackingTransparencyConsent(string? attAuthStatus, string? attSurface);

    public abstract void LogIosAppTrackingTransparencyConsent(string? attSurface);

    /// <summary>
    /// End of the chain: a subclass that overrides neither overload gets this exception from both.
    /// </summary>
    public virtual void LogAssociate(string? key, string? value1, string? kingdom, string? phylum, string? clazz, string? family, string? genus) =>
        throw new NotImplementedException(LogAssociateNotImplementedMessage);

    public abstract void LogEvent(YelmTrackTaxonomy? yelmTrackTaxonomy);

    public abstract void LogTrackEvent(TrackEventBase? trackEvent);
}
