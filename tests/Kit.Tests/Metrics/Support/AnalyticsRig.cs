using Kit.Tests.Net.Device;
using Kit.Tests.Track.Support;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Metrics.Analytics;

namespace Kit.Tests.Metrics.Support;

/// <summary>
/// One launch of the analytics service with everything around it under the test's hand: a manual clock
/// for the service (and the tracking batchers), a manual elapsed time for the service and the telemetry, a recording
/// tracking service, a lifecycle the test raises, the store kept across launches.
/// </summary>
internal sealed class AnalyticsRig : IDisposable
{
    public const string AppId = "tavrin-test";
    public const string AppVersion = "1.2.3";

    public static readonly DateTime Start = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public AnalyticsRig(Action<AnalyticsSettings.Builder>? configure = null, InMemoryPreferences? preferences = null, DateTime? now = null)
    {
        Now = now ?? Start;
        Preferences = preferences ?? new InMemoryPreferences();
        Device = new ScriptedDeviceInfo()
            .Answer(nameof(DeviceInfoBase.ClientId), ClientId.AndroidPhone)
            .Answer(nameof(DeviceInfoBase.LocaleCode), "de-AT")
            .Answer(nameof(DeviceInfoBase.CarrierName), "Carrier")
            .Answer(nameof(DeviceInfoBase.ConnectionType), "Wifi")
            .Answer(nameof(DeviceInfoBase.AreRemoteNotificationsEnabled), TriState.True)
            .Answer(nameof(DeviceInfoBase.CurrentMemoryMB), 321.5);
        Client = new FakeServiceClient(AppId);
        Track = new RecordingTrackService(Client, HeartBeat, () => Now);
        var builder = new AnalyticsSettings.Builder(AppId, AppVersion, Device);
        configure?.Invoke(builder);
        Settings = builder.Build()!;
        State = new SharedState(Settings, Track, Preferences, Device) { Clock = () => Now, ElapsedClock = () => Elapsed };
        Telemetry = new AnalyticsTelemetry(State, Hooks) { ElapsedTime = () => Elapsed };
        Sampler = new AnalyticsSampler(Settings.TrackNonCritical);
        Service = new AnalyticsService(State, Hooks, Sampler, Telemetry, Client, Lifecycle, Device);
    }

    public DateTime Now { get; set; }

    public TimeSpan Elapsed { get; set; }

    public InMemoryPreferences Preferences { get; }

    public ScriptedDeviceInfo Device { get; }

    public FakeServiceClient Client { get; }

    public ManualHeartBeat HeartBeat { get; } = new();

    public RecordingTrackService Track { get; }

    public AnalyticsSettings Settings { get; }

    public SharedState State { get; }

    public AnalyticsHooks Hooks { get; } = new();

    public AnalyticsSampler Sampler { get; }

    public AnalyticsTelemetry Telemetry { get; }

    public ApplicationLifecycle Lifecycle { get; } = new();

    public AnalyticsService Service { get; }

    public List<TrackCall> Calls => Track.Calls;

    public static string Key(string subKey) => "Quorvel_Metrics_Analytics_" + subKey + "_" + AppId;

    /// <summary>Moves the service's clock and the elapsed time (the service's and the telemetry's) on together.</summary>
    public AnalyticsRig Advance(TimeSpan span)
    {
        Now += span;
        Elapsed += span;
        return this;
    }

    /// <summary>The next launch: a new process over the same store, <paramref name="after"/> later.</summary>
    public AnalyticsRig Relaunch(TimeSpan after, Action<AnalyticsSettings.Builder>? configure = null)
    {
        Dispose();
        return new AnalyticsRig(configure, Preferences, Now + after);
    }

    public AnalyticsRig Started()
    {
        Lifecycle.Start();
        return this;
    }

    public void Dispose()
    {
        Service.Dispose();
        Track.Dispose();
        HeartBeat.Dispose();
    }
}
