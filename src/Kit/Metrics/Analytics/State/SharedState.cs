using System.Globalization;
using Platform.Time;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Track;
using Quorvel.Metrics.Analytics.Adapters;

namespace Quorvel.Metrics.Analytics;

/// <summary>
/// What the analytics service and its telemetry share: settings, the tracking service, the preference
/// store, device values read once, the session id, the started and offline flags, the current game phase
/// and user data, the clock that dates every analytics report and the monotonic clock that times the
/// stretches inside one process.
/// </summary>
public class SharedState : IDisposable
{
    private static readonly string[] PhaseNames = Enum.GetValues<GamePhase>().Select(phase => phase.ToString()).ToArray();

    private readonly DeviceInfoBase? deviceInfo;
    private Func<DateTime>? clock;
    private Func<TimeSpan>? elapsedClock;
    private string currentUserData = string.Empty;
    private bool disposed;

    public SharedState(AnalyticsSettings? settings, TrackServiceBase? trackService, PreferencesBase? preferences)
        : this(settings, trackService, preferences, DeviceInfo.Instance)
    {
    }

    public SharedState(AnalyticsSettings? settings, TrackServiceBase? trackService, PreferencesBase? preferences, DeviceInfoBase? deviceInfo)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(settings, "settings");
        checks.NotNull(trackService, "trackService");
        checks.NotNull(preferences, "preferences");
        checks.NotNull(deviceInfo, "deviceInfo");
        if (!checks.IsSuccessful)
        {
            return;
        }

        Settings = settings;
        TrackService = trackService;
        Preferences = preferences;
        this.deviceInfo = deviceInfo;
        CachedDeviceModel = deviceInfo!.DeviceModel;
        CachedClientId = deviceInfo.ClientId;
        CachedDeviceMemoryMB = deviceInfo.DeviceMemoryMB;
        CachedCarrierName = deviceInfo.CarrierName;
    }

    /// <summary>The clock of every analytics time: the kit's UTC clock unless replaced (tests, benchmarks).</summary>
    public Func<DateTime> Clock
    {
        get => clock ??= TimeUtil.CurrentDateTime;
        set => clock = value;
    }

    public DateTime UtcNow => Clock();

    /// <summary>
    /// Monotonic time since this state first asked for it: pauses and report intervals are timed on it, since a
    /// wall clock set back or forward moves only the dates. Replaceable (tests, benchmarks).
    /// </summary>
    public Func<TimeSpan> ElapsedClock
    {
        get => elapsedClock ??= StartStopwatch();
        set => elapsedClock = value;
    }

    public TimeSpan Elapsed => ElapsedClock();

    internal AnalyticsSettings? Settings { get; }

    internal TrackServiceBase? TrackService { get; }

    internal PreferencesBase? Preferences { get; }

    internal string? CachedDeviceModel { get; }

    internal ClientId CachedClientId { get; }

    internal double CachedDeviceMemoryMB { get; }

    internal string? CachedCarrierName { get; }

    internal bool IsOffline { get; set; }

    internal string? SessionId { get; set; }

    internal bool HasStarted { get; set; }

    internal GamePhase CurrentGamePhase { get; set; } = GamePhase.InGame;

    internal string CurrentUserData
    {
        get => currentUserData;
        set => currentUserData = value ?? string.Empty;
    }

    internal LogServiceBase? LogServiceFacade => Settings?.LogServiceFacade;

    internal bool IsDisposed => disposed;

    internal bool CheckStarted(string methodName)
    {
        _ = methodName;
        return HasStarted;
    }

    /// <summary>The phase's name, then "-" and the user data when there is any.</summary>
    internal static string GetCurrentGamePhase(GamePhase phase, string? userData)
    {
        var name = PhaseName(phase);
        return string.IsNullOrEmpty(userData) ? name : name + "-" + userData;
    }

    internal static string PhaseName(GamePhase phase)
    {
        var index = (int)phase;
        return index >= 0 && index < PhaseNames.Length ? PhaseNames[index] : index.ToString(CultureInfo.InvariantCulture);
    }

    internal void FillBuilder(LogBuilderBase builder) => FillBuilder(builder, CurrentGamePhase, CurrentUserData);

    /// <summary>Every field but the category; the memory in use is read now, the device values are the cached ones.</summary>
    internal void FillBuilder(LogBuilderBase builder, GamePhase phase, string? userData)
    {
        builder.GamePhase = GetCurrentGamePhase(phase, userData);
        builder.AppVersion = Settings?.AppVersion;
        builder.MemoryUsageMB = deviceInfo?.CurrentMemoryMB ?? 0;
        builder.SessionId = SessionId;
        builder.DeviceModel = CachedDeviceModel;
        builder.ClientId = CachedClientId;
        builder.DeviceMemoryMB = CachedDeviceMemoryMB;
        builder.CarrierName = CachedCarrierName;
    }

    private static Func<TimeSpan> StartStopwatch()
    {
        var provider = WallClock.Provider;
        var start = provider.GetTimestamp();
        return () => provider.GetElapsedTime(start);
    }

    internal void LogError(string text)
    {
        _ = text;
    }

    internal void LogError(string text, params object?[] parameters)
    {
        _ = text;
        _ = parameters;
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        _ = disposing;
        disposed = true;
    }
}
