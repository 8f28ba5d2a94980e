/*
 * Registers the factories that build the analytics objects, and two decorators that tie the
 * finished service to outside events. Each factory asks the initializer for its inputs, so a
 * request for the service leads to shared state, hooks, sampler and telemetry, and from there to
 * the settings. The factories for base types forward to the concrete type instead of constructing
 * a second object themselves. Each decorator pairs its subscription with a dispose callback that
 * removes it.
 */
using Quorvel.Core;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;
using Quorvel.Drak.Services.Track.Impl;

namespace Quorvel.Metrics.Analytics;

/// <summary>
/// The analytics package in the container: settings, shared state, hooks, sampler, telemetry and the
/// service, which authenticates once per process at the service client's first <c>Ready</c> and runs on
/// every tick of the container's heartbeat.
/// </summary>
public sealed class DrakDependencyMetricsAnalytics : Core.Drak.Dependency<DrakDependencyCorePlatform, DrakDependencyCoreUtil, DrakDependencyServicesCommon, DrakDependencyServicesTrack>
{
    private static readonly Core.Drak.Factory<AnalyticsSettings?> SettingsFactory = initializer =>
    {
        var drak = initializer.Get<DrakSettings>();
        return new AnalyticsSettings.Builder(drak.AppId, drak.AppVersion, initializer.Get<DeviceInfoBase>()).Build();
    };

    private static readonly Core.Drak.Factory<SharedState> SharedStateFactory = initializer => new SharedState(
        initializer.Get<AnalyticsSettings?>(), initializer.Get<TrackServiceBase>(), initializer.Get<PreferencesBase>(), initializer.Get<DeviceInfoBase>());

    private static readonly Core.Drak.Factory<AnalyticsHooks> HooksFactory = _ => new AnalyticsHooks();

    private static readonly Core.Drak.Factory<AnalyticsHooksBase> HooksBaseFactory = initializer => initializer.Get<AnalyticsHooks>();

    /// <summary>
    /// Missing settings count as true, so non-critical reports are on by default unless the
    /// settings say otherwise.
    /// </summary>
    private static readonly Core.Drak.Factory<AnalyticsSampler> SamplerFactory = initializer =>
        new AnalyticsSampler(initializer.Get<AnalyticsSettings?>()?.TrackNonCritical ?? true);

    private static readonly Core.Drak.Factory<AnalyticsSamplerBase> SamplerBaseFactory = initializer => initializer.Get<AnalyticsSampler>();

    private static readonly Core.Drak.Factory<AnalyticsTelemetry> TelemetryFactory = initializer =>
        new AnalyticsTelemetry(initializer.Get<SharedState>(), initializer.Get<AnalyticsHooks>());

    private static readonly Core.Drak.Factory<AnalyticsTelemetryBase> TelemetryBaseFactory = initializer => initializer.Get<AnalyticsTelemetry>();

    private static readonly Core.Drak.Factory<AnalyticsServiceBase> ServiceFactory = initializer => new AnalyticsService(
        initializer.Get<SharedState>(),
        initializer.Get<AnalyticsHooks>(),
        initializer.Get<AnalyticsSampler>(),
        initializer.Get<AnalyticsTelemetry>(),
        initializer.Get<ServiceClientBase>(),
        initializer.Get<IApplicationLifecycleConsumer>(),
        initializer.Get<DeviceInfoBase>());

    // The first Ready authenticates the service; the handler leaves before it calls, so no later Ready repeats it.
    private static readonly Core.Drak.Decorator<AnalyticsServiceBase> AuthenticateOnFirstReady = (initializer, service) =>
    {
        var client = initializer.Get<ServiceClientBase>();
        // Declared before the lambda is assigned, because the handler has to name itself to
        // unsubscribe.
        EventHandler? onReady = null;
        onReady = (_, _) =>
        {
            // A Ready without a session leaves the handler subscribed, so a later Ready can still
            // authenticate.
            if (client.Session is not { } session)
            {
                return;
            }

            client.Ready -= onReady;
            service.OnUserAuthenticated(session.Snid);
        };
        client.Ready += onReady;
        // Covers a service disposed before any session arrived; if the handler has already left,
        // removing it again does nothing.
        initializer.OnDispose<AnalyticsServiceBase>(() => client.Ready -= onReady);
        return service;
    };

    private static readonly Core.Drak.Decorator<AnalyticsServiceBase> BeatWithTheHeartBeat = (initializer, service) =>
    {
        // The heartbeat is optional: without one, the service is returned with no beat attached.
        var heartBeat = initializer.Get<IHeartBeat?>();
        if (heartBeat is null)
        {
            return service;
        }

        // Held in a variable because the subscription, the beat need and the removal must all use
        // the same delegate; a second lambda would not match on removal.
        Action onBeat = () => service.OnHeartBeat();
        heartBeat.HeartBeat += onBeat;
        (heartBeat as IHeartBeatNeeds)?.SetBeatNeed(onBeat, service.UntilHeartBeatNeeded);
        initializer.OnDispose<AnalyticsServiceBase>(() => heartBeat.HeartBeat -= onBeat);
        return service;
    };

    public override void Init(Core.Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.SetFactory(SettingsFactory);
        builder.SetFactory(SharedStateFactory);
        builder.SetFactory(HooksFactory);
        builder.SetFactory(HooksBaseFactory);
        builder.SetFactory(SamplerFactory);
        builder.SetFactory(SamplerBaseFactory);
        builder.SetFactory(TelemetryFactory);
        builder.SetFactory(TelemetryBaseFactory);
        builder.SetFactory(ServiceFactory);
        // Both decorators return the service they were given, so adding them does not replace the
        // instance.
        builder.AddDecorator(AuthenticateOnFirstReady);
        builder.AddDecorator(BeatWithTheHeartBeat);
    }
}
