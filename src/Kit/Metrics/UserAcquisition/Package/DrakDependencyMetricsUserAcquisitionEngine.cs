/*
 * Registers how the container builds install attribution. The tracker factory pulls its settings,
 * adapters, facade and strategies from the container, and two decorators then tie the tracker to
 * app pauses and to service readiness. The strategy list starts empty, and a further decorator
 * appends the attribution strategy to it. One settings flag, ShouldDisableAppsFlyer, is checked by
 * the strategy, the wrapper and that decorator, and the three must agree.
 */
using Quorvel.Core;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track.Impl;
using Quorvel.Metrics.UserAcquisition.ExternalFacades.Implementations;
using TrackFacade = Quorvel.Metrics.UserAcquisition.ExternalFacades.TrackServiceBase;
using TrackingService = Quorvel.Drak.Services.Track.TrackServiceBase;

namespace Quorvel.Metrics.UserAcquisition.Engine;

/// <summary>
/// Install attribution in the container: the tracker with its settings, strategies, tracking facade and
/// library wrapper. The adapters are empty here; the experiment package replaces them. The game places
/// the <see cref="AppsFlyerSettings"/>; without them the build fails.
/// </summary>
public sealed class DrakDependencyMetricsUserAcquisitionEngine
    : Core.Drak.Dependency<DrakDependencyCorePlatform, DrakDependencyCoreUtil, DrakDependencyServicesTrack>
{
    /// <summary>
    /// The app version of the container settings becomes the tracker's game bundle version.
    /// </summary>
    private static readonly Core.Drak.Factory<UATrackerSettings> SettingsFactory = initializer =>
        new UATrackerSettings.Builder { GameBundleVersion = initializer.Get<DrakSettings>().AppVersion }.Build();

    /// <summary>
    /// Null is a valid registration here: the tracker factory asks for both adapters and passes on
    /// whatever it gets.
    /// </summary>
    private static readonly Core.Drak.Factory<SKAdConversionValueAdapterBase?> NoConversionAdapter = _ => null;

    private static readonly Core.Drak.Factory<IMMPToggleConfigAdapterBase?> NoToggleAdapter = _ => null;

    private static readonly Core.Drak.Factory<UATrackerBase> TrackerFactory = initializer => new UATracker(
        initializer.Get<PreferencesBase>(),
        true,
        initializer.Get<SKAdConversionValueAdapterBase?>(),
        initializer.Get<IMMPToggleConfigAdapterBase?>(),
        initializer.Get<UATrackerSettings>(),
        initializer.Get<TrackFacade>(),
        initializer.Get<TrackerStrategyBase[]>());

    /// <summary>
    /// Returns the tracker it was given; its work is the subscription, which lasts until the
    /// tracker is disposed, so that the lifecycle source does not keep calling a disposed tracker.
    /// </summary>
    private static readonly Core.Drak.Decorator<UATrackerBase> PauseHandler = (initializer, tracker) =>
    {
        var lifecycle = initializer.Get<IApplicationLifecycleConsumer>();
        void OnPaused(bool paused)
        {
            if (paused)
            {
                tracker.OnApplicationPaused();
            }
            else
            {
                tracker.OnApplicationResumed();
            }
        }

        lifecycle.Paused += OnPaused;
        initializer.OnDispose<UATrackerBase>(() => lifecycle.Paused -= OnPaused);
        return tracker;
    };

    // The first readiness starts the session; a later one (a new login) does not start it again.
    private static readonly Core.Drak.Decorator<UATrackerBase> ReadinessHandler = (initializer, tracker) =>
    {
        var serviceClient = initializer.Get<ServiceClientBase>();
        void OnReady(object? sender, EventArgs e)
        {
            // Unsubscribes before starting, so that a readiness raised during the start cannot
            // begin a second session.
            serviceClient.Ready -= OnReady;
            tracker.StartTrackingSession();
        }

        serviceClient.Ready += OnReady;
        // Covers a tracker disposed before the first readiness; after it the handler is already
        // gone, and removing it again has no effect.
        initializer.OnDispose<UATrackerBase>(() => serviceClient.Ready -= OnReady);
        return tracker;
    };

    /// <summary>
    /// Base value for the decorators of the list; with attribution disabled the list stays as they
    /// received it.
    /// </summary>
    private static readonly Core.Drak.Factory<TrackerStrategyBase[]> NoStrategies = _ => [];

    private static readonly Core.Drak.Factory<TrackFacade> FacadeFactory = initializer => new TrackService(initializer.Get<TrackingService>());

    private static readonly Core.Drak.Factory<AppsFlyerTrackerStrategy?> StrategyFactory = initializer =>
    {
        var settings = initializer.Get<AppsFlyerSettings>();
        if (settings.ShouldDisableAppsFlyer)
        {
            // Null means that there is no strategy; the list decorator tests the same flag and
            // does not ask for it then.
            return null;
        }

        var drakSettings = initializer.Get<DrakSettings>();
        // Fills only values the game left null, and writes them into the settings object itself,
        // before the strategy receives it.
        settings.QuorvelGameId ??= drakSettings.AppId;
        settings.GameBundleVersion ??= drakSettings.AppVersion;
        return new AppsFlyerTrackerStrategy(
            initializer.Get<TrackFacade>(), initializer.Get<DeviceInfoBase>(), settings, initializer.Get<AppsFlyerWrapperBase?>());
    };

    /// <summary>
    /// The parameterless wrapper uses the platform's current library; when disabled, no wrapper is
    /// created at all.
    /// </summary>
    private static readonly Core.Drak.Factory<AppsFlyerWrapperBase?> WrapperFactory = initializer =>
        initializer.Get<AppsFlyerSettings>().ShouldDisableAppsFlyer ? null : new AppsFlyerWrapper();

    private static readonly Core.Drak.Decorator<TrackerStrategyBase[]> AddAttributionStrategy = (initializer, strategies) =>
    {
        if (initializer.Get<AppsFlyerSettings>().ShouldDisableAppsFlyer)
        {
            return strategies;
        }

        // Builds a new array with the attribution strategy last, so an empty or null list becomes
        // a list of one. The strategy is not null here, because its factory returns null only
        // under the flag tested above.
        return [.. strategies ?? [], initializer.Get<AppsFlyerTrackerStrategy?>()!];
    };

    /// <summary>
    /// Each service gets its factory, and the tracker and the strategy list get decorators on top;
    /// the tracker factory requests the list from the container and so receives the extended one.
    /// </summary>
    public override void Init(Core.Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.SetFactory(SettingsFactory);
        builder.SetFactory(NoConversionAdapter);
        builder.SetFactory(NoToggleAdapter);
        builder.SetFactory(TrackerFactory);
        builder.AddDecorator(PauseHandler);
        builder.AddDecorator(ReadinessHandler);
        builder.SetFactory(NoStrategies);
        builder.SetFactory(FacadeFactory);
        builder.SetFactory(StrategyFactory);
        builder.SetFactory(WrapperFactory);
        builder.AddDecorator(AddAttributionStrategy);
    }
}
