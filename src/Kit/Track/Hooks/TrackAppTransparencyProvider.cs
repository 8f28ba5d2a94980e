using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// This platform's transparency calls: they report nothing. It only keeps the time of the install's
/// first cold start in the stored preferences, written once and never changed.
/// </summary>
public class TrackAppTransparencyProvider : TrackAppTransparencyProviderBase
{
    public const string PREFS_INSTALL_APP_LOAD_TIMESTAMP_SECS = "Quorvel_DRAK_Services_Track_install_app_load_timestamp_seconds";

    private readonly PreferencesBase? prefs;
    private readonly DeviceInfoBase? deviceInfo;
    private long firstColdStartInstallTimestampInSecondsSinceEpoch;

    public TrackAppTransparencyProvider(PreferencesBase? prefs, bool initializeForServer)
        : this(prefs, DeviceInfo.Instance, initializeForServer)
    {
    }

    public TrackAppTransparencyProvider(PreferencesBase? prefs, DeviceInfoBase? deviceInfo, bool initializeForServer)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(prefs, "prefs");
        checks.False(initializeForServer, "initializeForServer");
        if (!checks.IsSuccessful)
        {
            return;
        }

        this.prefs = prefs;
        this.deviceInfo = deviceInfo;
        InitializeAppTransparency();
    }

    /// <summary>The Unix seconds of the install's first cold start; 0 when never recorded.</summary>
    public long FirstColdStartInstallTimestamp => firstColdStartInstallTimestampInSecondsSinceEpoch;

    public static string GetAuthStatus() => "notDetermined";

    public override void LogConversionValue(TrackServiceBase trackService, int value)
    {
    }

    public override void LogIosAppTrackingTransparencyConsent(TrackServiceBase trackService, string? attAuthStatus, string? attSurface)
    {
    }

    public override void LogIosAppTrackingTransparencyConsent(TrackServiceBase trackService, string? attSurface)
    {
    }

    public override void LogIosAdNetworkAttributionRegistration(TrackServiceBase trackService)
    {
    }

    public override void LogWindowsAdTracking(TrackServiceBase trackService)
    {
    }

    private void InitializeAppTransparency()
    {
        try
        {
            var now = TimeUtil.CurrentTimestamp();
            if (prefs!.HasKey(PREFS_INSTALL_APP_LOAD_TIMESTAMP_SECS))
            {
                firstColdStartInstallTimestampInSecondsSinceEpoch = prefs.GetLong(PREFS_INSTALL_APP_LOAD_TIMESTAMP_SECS, now);
            }
            else
            {
                prefs.SetLong(PREFS_INSTALL_APP_LOAD_TIMESTAMP_SECS, now);
                prefs.Save();
                firstColdStartInstallTimestampInSecondsSinceEpoch = now;
            }
        }
        catch (Exception)
        {
            // A store that cannot be read or written only costs the time stamp; tracking goes on.
        }
    }
}
