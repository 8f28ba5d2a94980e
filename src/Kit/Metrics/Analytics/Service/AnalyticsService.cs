using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;

namespace Quorvel.Metrics.Analytics;

/// <summary>
/// Turns the application's lifecycle and the player's sign-in into tracking calls without the game's help:
/// a session kept across launches (ended after the inactivity limit), session starts and ends, time in the
/// foreground and background, visits, the install, the kit's versions once per app version, language,
/// demographic, device and notification state, frame-time statistics and the telemetry; plus the
/// game-facing reports. Every report goes to the tracking service, then raises its hook. All entry points
/// run on the engine thread; the service takes no locks.
/// </summary>
public sealed partial class AnalyticsService : AnalyticsServiceBase
{
    /// <summary>The unset time: tick 0, UTC.</summary>
    public static readonly DateTime ZeroUtcValue = new(0, DateTimeKind.Utc);

    /// <summary>The kit version the device reports carry.</summary>
    public const string ClientVersion = "2023.3.2";

    private const string PrefsKeyPrefix = "Quorvel_Metrics_Analytics_";
    private const string DisposedText = "AnalyticsService was already disposed when calling ";

    private readonly SharedState? sharedState;
    private readonly AnalyticsHooks? hooks;
    private readonly AnalyticsSampler? sampler;
    private readonly DefaultAnalyticsTelemetryBase? telemetry;
    private readonly ServiceClientBase? serviceClient;
    private readonly DeviceInfoBase? deviceInfo;
    private readonly Dictionary<string, string> prefsKeys = new(StringComparer.Ordinal);
    private readonly Action onStarted;
    private readonly Action<float> onUpdate;
    private readonly Action<bool> onPaused;
    private readonly Action onStopped;
    private IApplicationLifecycleConsumer? lifecycle;

    private DateTime mStartSessionUtc = ZeroUtcValue;
    private DateTime mActiveSessionUtc = ZeroUtcValue;
    private DateTime mPotentialEndSessionUtc = ZeroUtcValue;
    private DateTime mLastDAUTimeUtc = ZeroUtcValue;
    private DateTime mSubSessionStart = ZeroUtcValue;
    private DateTime mSubSessionEnd = ZeroUtcValue;
    private GameState mLastState = GameState.StartedApp;
    private DateTime mLastStateTimeUtc = ZeroUtcValue;
    private bool mAppPaused;
    private bool mAfterStartInteractive;
    private bool mIsAppInteractive;
    private Snid? mAuthenticatedSnid;
    private bool mSkuLogged;
    private LoadType mLoadType = LoadType.ColdBoot;
    private double mLoadTimeAccumulatedInSeconds = -1;
    private DateTime mLastStartLoadTimeUtc = ZeroUtcValue;
    private AutoTrack? mAutoTrack;
    private bool mDisposed;
    private bool disposeCalled;

    // The stored session end as last written, so the per-frame heartbeat never reads the store.
    private long storedEndTimestamp;

    // The monotonic twins of the foreground stretch's start, the pause moment and the last state change: a
    // stretch inside one process is measured on them, since the wall clock may have been moved in between.
    private TimeSpan subSessionStartElapsed;
    private TimeSpan subSessionEndElapsed;
    private TimeSpan lastStateElapsed;

    public AnalyticsService(
        SharedState? sharedState, AnalyticsHooks? hooks, AnalyticsSampler? sampler, DefaultAnalyticsTelemetryBase? telemetry,
        ServiceClientBase? serviceClient, IApplicationLifecycleConsumer? applicationLifecycleConsumer)
        : this(sharedState, hooks, sampler, telemetry, serviceClient, applicationLifecycleConsumer, DeviceInfo.Instance)
    {
    }

    public AnalyticsService(
        SharedState? sharedState, AnalyticsHooks? hooks, AnalyticsSampler? sampler, DefaultAnalyticsTelemetryBase? telemetry,
        ServiceClientBase? serviceClient, IApplicationLifecycleConsumer? applicationLifecycleConsumer, DeviceInformation? deviceInformation)
        : this(sharedState, hooks, sampler, telemetry, serviceClient, applicationLifecycleConsumer, deviceInformation?.BaseInstance)
    {
    }

    public AnalyticsService(
        SharedState? sharedState, AnalyticsHooks? hooks, AnalyticsSampler? sampler, DefaultAnalyticsTelemetryBase? telemetry,
        ServiceClientBase? serviceClient, IApplicationLifecycleConsumer? applicationLifecycleConsumer, DeviceInfoBase? deviceInfo)
    {
        onStarted = () => OnAppStarted();
        onUpdate = deltaTimeSeconds => DoTrackFrameTime(deltaTimeSeconds * 1000);
        onPaused = paused => _ = paused ? OnAppPaused() : OnAppResumed();
        onStopped = () => OnAppShutdown();

        var checks = default(MultiPreconditions);
        checks.NotNull(sharedState, "sharedState");
        checks.NotNull(hooks, "hooks");
        checks.NotNull(sampler, "sampler");
        checks.NotNull(telemetry, "telemetry");
        checks.NotNull(serviceClient, "serviceClient");
        checks.NotNull(applicationLifecycleConsumer, "applicationLifecycleConsumer");
        checks.NotNull(deviceInfo, "deviceInfo");
        if (!checks.IsSuccessful)
        {
            // Unusable: every operation fails its checks.
            mDisposed = true;
            return;
        }

        this.sharedState = sharedState;
        this.hooks = hooks;
        this.sampler = sampler;
        this.telemetry = telemetry;
        this.serviceClient = serviceClient;
        this.deviceInfo = deviceInfo;
        FrameTime60C = 17;
        FrameTime30C = 34;
        FrameTime15C = 67;
        if (Settings?.WasAlreadyInstalled == true)
        {
            MarkInstallLogged();
        }

        lifecycle = applicationLifecycleConsumer;
        lifecycle!.Started += onStarted;
        lifecycle.AddUpdateHandler(onUpdate);
        lifecycle.Paused += onPaused;
        lifecycle.Stopped += onStopped;
    }

    internal enum GameState
    {
        StartedApp = 0,
        ShutDownApp = 1,
        PausedApp = 2,
        ResumedApp = 3,
        StartedInteractive = 4,
        StoppedInteractive = 5,
    }

    internal enum LoadType
    {
        None = 0,
        ColdBoot = 1,
        AfterResume = 2,
        AfterStopInteractive = 3,
    }

    public override string? SessionId =>
        Preconditions.False(mDisposed, "AnalyticsService was already disposed when getting SessionId") ? sharedState!.SessionId : null;

    internal SharedState? State => sharedState;

    private AnalyticsSettings? Settings => sharedState?.Settings;

    private TrackServiceBase? Track => sharedState?.TrackService;

    private PreferencesBase? Preferences => sharedState?.Preferences;

    private DateTime Now => sharedState!.UtcNow;

    private TimeSpan Elapsed => sharedState!.Elapsed;

    public override bool SetOfflineStatus(bool isOffline)
    {
        var checks = default(MultiPreconditions);
        CheckNotDisposed(ref checks, nameof(SetOfflineStatus));
        checks.True(sharedState is { HasStarted: true }, "mSharedState.HasStarted");
        if (!checks.IsSuccessful)
        {
            return false;
        }

        sharedState!.IsOffline = isOffline;
        return true;
    }

    public override bool SetGamePhase(GamePhase phase)
    {
        if (sharedState is not null)
        {
            sharedState.CurrentGamePhase = phase;
        }

        return true;
    }

    public override bool SetUserData(string? userData)
    {
        if (sharedState is not null)
        {
            sharedState.CurrentUserData = userData ?? string.Empty;
        }

        return true;
    }

    /// <summary>Unix seconds of a UTC time, 64-bit so nothing wraps after 2038; 0 for the unset time and for a time that is not UTC.</summary>
    internal static long DateTimeToTimestampUtc(DateTime dateTimeUtc)
    {
        if (dateTimeUtc.Ticks == 0)
        {
            return 0;
        }

        return Preconditions.True(dateTimeUtc.Kind == DateTimeKind.Utc, "DateTimeKind.Utc == dateTimeUtc.Kind")
            ? TimeUtil.DateTimeToTimestamp(dateTimeUtc)
            : 0;
    }

    internal static DateTime TimestampToDateTimeUtc(long timestamp) =>
        timestamp == 0 ? ZeroUtcValue : TimeUtil.TimestampToDateTime(timestamp);

    protected override void Dispose(bool disposing)
    {
        if (disposeCalled)
        {
            return;
        }

        disposeCalled = true;
        mDisposed = true;
        if (disposing && lifecycle is not null)
        {
            lifecycle.Started -= onStarted;
            lifecycle.RemoveUpdateHandler(onUpdate);
            lifecycle.Paused -= onPaused;
            lifecycle.Stopped -= onStopped;
            lifecycle = null;
            mAutoTrack?.Dispose();
            mAutoTrack = null;
        }

        base.Dispose(disposing);
    }

    private void ChangeState(GameState state)
    {
        mLastState = state;
        mLastStateTimeUtc = Now;
        lastStateElapsed = Elapsed;
    }

    /// <summary>"Quorvel_Metrics_Analytics_" + sub-key + "_" + the app id, made once per sub-key.</summary>
    private string GetPrefsKey(string subKey)
    {
        if (!prefsKeys.TryGetValue(subKey, out var key))
        {
            key = PrefsKeyPrefix + subKey + "_" + Settings?.AppId;
            prefsKeys[subKey] = key;
        }

        return key;
    }

    // Stamps are kept as 64-bit values; one a 32-bit build stored before is still read.
    private long ReadStamp(string subKey)
    {
        var key = GetPrefsKey(subKey);
        var stamp = Preferences!.GetLong(key, 0);
        return stamp != 0 ? stamp : Preferences.GetInt(key, 0);
    }

    private void WriteStamp(string subKey, long value) => Preferences!.SetLong(GetPrefsKey(subKey), value);

    private void CheckNotDisposed(ref MultiPreconditions checks, string operation)
    {
        if (mDisposed)
        {
            checks.False(true, DisposedText + operation + "()");
        }
    }

    private static string Invariant(long value) => value.ToString(CultureInfo.InvariantCulture);
}
