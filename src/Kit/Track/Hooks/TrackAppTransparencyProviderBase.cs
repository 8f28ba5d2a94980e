namespace Quorvel.Drak.Services.Track;

/// <summary>The platform's part of the calls about app-tracking transparency, conversion values and advertising ids.</summary>
public abstract class TrackAppTransparencyProviderBase
{
    public abstract void LogConversionValue(TrackServiceBase trackService, int value);

    public abstract void LogIosAppTrackingTransparencyConsent(TrackServiceBase trackService, string? attAuthStatus, string? attSurface);

    public abstract void LogIosAppTrackingTransparencyConsent(TrackServiceBase trackService, string? attSurface);

    public abstract void LogIosAdNetworkAttributionRegistration(TrackServiceBase trackService);

    public abstract void LogWindowsAdTracking(TrackServiceBase trackService);
}
