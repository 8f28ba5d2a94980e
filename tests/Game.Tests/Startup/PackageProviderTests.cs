/*
 * Builds the game's real dependency container and checks what it holds, in which order it is made,
 * and what a start sets off. RealStartRig supplies the environment and the provider factory; tests
 * either create a PackageProvider from a builder or let its first use in a scene create one.
 * Construction order is observed through decorators that note a type and return the instance
 * unchanged, while package order comes from walking the dependency graph. The rig has to exist
 * before a provider is made or the factory is wrapped. Network status is driven through the static
 * Reachability.Override.
 */
using Game.Tests.Startup.Support;
using Platform.Net;
using Platform.Scenes;
using Quorvel.Authentication;
using Quorvel.Core;
using Quorvel.Core.Net;
using Quorvel.Core.Net.EngineWebRequestImplementation;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;
using Quorvel.Metrics.Analytics;
using Quorvel.Metrics.UserAcquisition;
using Tavrin.Build;
using Tavrin.Operations;
using Tavrin.SceneSetup;
using Tavrin.Scripts.Packages;
using Tavrin.Scripts.Packages.Services;
using Vantrel.Core.Packages;
using Assert = Xunit.Assert;
using Environment = System.Environment;
using LoginWrapper = Vantrel.Core.Packages.Services.IdentityService;

namespace Game.Tests.Startup;

/// <summary>The game's real container: its package set, decorators, own services, and what its start raises and sends.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class PackageProviderTests : BusScope
{
    private static readonly PackageOptions Development = new() { BuildType = BuildType.DEBUG };

    /// <summary>
    /// The expected list has dependencies ahead of the packages that need them and ends with the
    /// root. It is sensitive to the order in which a package lists its dependencies, so reordering
    /// one can change it without adding or removing anything.
    /// </summary>
    [Fact]
    public void The_package_set_runs_each_package_once_in_the_order_of_the_game()
    {
        string[] expected =
        [
            "DrakDependencyCoreUtil", "DrakDependencyCoreTasks", "DrakDependencyCoreNet", "DrakDependencyCorePlatform",
            "DrakDependencyServicesCommon", "DrakDependencyServicesIdentity", "DrakDependencyServicesTrack",
            "DrakDependencyServicesCompliance", "DrakDependencyServicesEos", "DrakDependencyGameServices",
            "DrakDependencyMetricsAnalytics", "DrakDependencyCoreUtilEngine", "DrakDependencyCoreNetEngine",
            "DrakDependencyMetricsAnalyticsEngine", "DrakDependencyMetricsUserAcquisitionEngine", "DrakDependencyGameMetrics",
            "DrakDependencyServicesMessaging", "DrakDependencyAuthentication", "DrakDependencyGameAuthentication",
            "DrakDependencyGameEngine", "DrakDependencyMetricsUserAcquisitionAnalyticsEngine",
            "DrakDependencyMetricsUserAcquisitionAuthenticationEngine", "DrakDependencyMetricsUserAcquisitionEosEngine",
            "DrakDependencyGameUnion", "DrakDependencyGame",
        ];

        Assert.Equal(expected, InitOrder(typeof(DrakDependencyGame)));
        Assert.DoesNotContain("DrakDependencyServicesLog", InitOrder(typeof(DrakDependencyGame)));
    }

    [Fact]
    public void A_development_start_uses_the_development_id_both_15_second_time_outs_and_the_given_service_address()
    {
        using var rig = new RealStartRig(Scene);
        // This provider is built directly and not through the scene, so the test owns it and
        // disposes it before the rig, since using declarations end in reverse order.
        var provider = new PackageProvider(PackageProvider.CreateBuilder(Development with { ServiceAddress = "http://127.0.0.1:1/base" }));
        using var _ = provider;
        var container = provider.Container;

        Assert.Equal(AppSettings.AppIdDev, container.Get<DrakSettings>().AppId);
        Assert.Equal(BuildInfo.Version, container.Get<DrakSettings>().AppVersion);
        Assert.Equal(TimeSpan.FromSeconds(15), container.Get<NetSettings>().DefaultTimeoutTimeSpan);
        var services = container.Get<ServicesSettings>();
        // The override was given without a closing slash and is stored with one.
        Assert.Equal((TimeSpan.FromSeconds(15), "http://127.0.0.1:1/base/", AppSettings.AppIdDev),
            (services.ServiceTimeoutTimeSpan, services.QuorvelServiceUrl, services.QuorvelAppId));
        Assert.IsType<ReachabilityNetStatus>(container.Get<NetStatusBase>());
        Assert.IsType<EngineWebClient>(provider.WebClient);
        // The provider's properties hand out the container's own instances, so code reaching a
        // service by either way shares its state.
        Assert.Same(container.Get<LoginWrapper>(), provider.IdentityService);
        Assert.Same(provider.EventTrackerService, provider.EventTrackerService);
        Assert.Equal("0", provider.PlayerId);
        var attribution = container.Get<AppsFlyerSettings>();
        // In this start the attribution app id is empty, debug is off even though the build type
        // is DEBUG, and the event queue is limited to 500.
        Assert.Equal((AppSettings.AppsFlyerDevKey, "", false, 500, true),
            (attribution.DevKey, attribution.AppId, attribution.IsDebug, attribution.MaxEventQueueSize, attribution.DisableAppsFlyerSkAdNetwork));
        Assert.Same(container.Get<UATrackerBase>(), provider.UserAcquisitionTracker);
    }

    /// <summary>
    /// The same kind of override that a development build accepts is ignored here, and both the id
    /// and the address come from the shipped settings.
    /// </summary>
    [Fact]
    public void A_production_start_uses_the_production_id_and_the_settings_address_whatever_override_it_is_given()
    {
        using var rig = new RealStartRig(Scene);
        using var provider = new PackageProvider(PackageProvider.CreateBuilder(new PackageOptions
        {
            BuildType = BuildType.PRODUCTION,
            ServiceAddress = "http://127.0.0.1:1/",
        }));

        Assert.Equal(AppSettings.AppId, provider.Container.Get<DrakSettings>().AppId);
        Assert.Equal(AppSettings.ServiceUrl(QuorvelServicesEnvironment.Production), provider.Container.Get<ServicesSettings>().QuorvelServiceUrl);
    }

    [Fact]
    public void The_sign_in_settings_hold_the_device_locale_no_single_sign_on_no_frictionless_recovery_and_four_attributes_in_order()
    {
        using var rig = new RealStartRig(Scene);
        using var provider = new PackageProvider(PackageProvider.CreateBuilder(Development));
        // The expected values are read from the container's own device information, so the test
        // holds on whichever machine runs it.
        var device = provider.Container.Get<DeviceInfoBase>();

        var settings = provider.Container.Get<AuthenticationFlowSettings>();

        Assert.Equal((device.LocaleCode, true), (settings.Locale, settings.DisableSso));
        Assert.Null(settings.HandleFrictionlessRecovery);
        Assert.IsType<AuthenticationFlowCallbacksNoOp>(settings.AuthFlowCallbacks);
        // The comparison covers order as well as content, and the values are plain text: the
        // captcha switch is the string True.
        Assert.Equal(
        [
            new("request.client.appversion", BuildInfo.Version!),
            new("request.client.client_id", device.ClientId.ToString()),
            new("request.client.platform", device.Platform.ToString()),
            new KeyValuePair<string, string>("request.client.disableCaptcha", "True"),
        ], settings.CustomAttributes!);
    }

    /// <summary>
    /// The watched array is both the list of types to observe and the expected order, so a type
    /// added to it has to go in at its construction place.
    /// </summary>
    [Fact]
    public void The_container_is_built_in_first_registration_order_with_the_game_s_own_services_last()
    {
        var constructed = new List<Type>();
        Type[] watched =
        [
            typeof(ThreadDispatcherBase), typeof(NetSettings), typeof(NetStatusBase), typeof(ServicesSettings), typeof(TrackServiceBase),
            typeof(AnalyticsServiceBase), typeof(AppsFlyerSettings), typeof(UATrackerBase), typeof(AuthenticationFlowSettings),
            typeof(AccountStoreBase), typeof(AuthenticationFlowBase), typeof(LoginWrapper), typeof(TosPpManager),
            typeof(UserAcquisitionService), typeof(EventTrackerService),
        ];
        // The decorators must be on the builder before the container is made; they are handed to
        // the rig because the provider is created only at its first use.
        using var rig = new RealStartRig(Scene, configure: builder => Watch(builder, watched, constructed));

        // Reading Instance is what builds the container and fills the list.
        _ = PackageProvider.Instance;

        // A replaced registration keeps its first place: the reachability status before tracking, the sign-in
        // settings with the sign-in package. The game's own services come after every package's; only the
        // attribution settings, which the game also registers last, are made as soon as the tracker asks for them.
        Assert.Equal(watched, constructed);
    }

    /// <summary>
    /// Runs the start twice in separate scenes, once with the scene builder touching the provider
    /// first and once with another object doing so, and compares the two complete construction
    /// orders.
    /// </summary>
    [Fact]
    public void Whether_the_board_or_the_start_up_touches_the_provider_first_the_same_container_is_built_at_once_on_the_engine_thread()
    {
        var orders = new List<List<Type>>();
        foreach (var boardFirst in new[] { false, true })
        {
            var scene = new Scene();
            Scene.MakeCurrent(scene);
            var constructed = new List<Type>();
            using var rig = new RealStartRig(scene, configure: builder => WatchEverything(builder, constructed));
            var threads = new List<int>();
            // Wraps the factory that the rig installed, so it has to follow the rig's creation.
            // The wrapper notes the thread of each call and then passes it on.
            PackageProvider.Factory = Wrap(PackageProvider.Factory, () => threads.Add(Environment.CurrentManagedThreadId));
            // OnCreate of this behaviour reads the provider before GameScene.Build runs, which
            // makes it the first user.
            if (boardFirst) scene.CreateObject("Board first").AddBehaviour<TouchesTheProvider>();
            GameScene.Build(scene, rig.Host.Drawing, new GameSceneOptions { BuildConfiguration = BuildType.DEBUG });

            // One entry equal to the current thread proves two things: the factory ran a single
            // time, and it ran on the thread that builds the scene.
            Assert.Equal([Environment.CurrentManagedThreadId], threads);
            Assert.Single(rig.Providers);
            Assert.Same(rig.Providers[0], PackageProvider.For(scene));
            // Without this check two empty lists would compare equal at the end and prove nothing.
            Assert.NotEmpty(constructed);
            orders.Add(constructed);
        }

        Assert.Equal(orders[0], orders[1]);
    }

    [Fact]
    public void The_start_raises_the_lifecycle_start_once_and_the_periodic_check_samples_the_flag_without_a_request()
    {
        var starts = 0;
        var pauses = 0;
        using var rig = new RealStartRig(Scene, NetworkReachability.ReachableViaLocalAreaNetwork, builder =>
        {
            // The decorator serves only to subscribe early, while the container is being built, so
            // a start raised right afterwards is not missed. It returns the same lifecycle object.
            builder.AddDecorator<IApplicationLifecycleConsumer>((_, lifecycle) =>
            {
                lifecycle.Started += () => starts++;
                lifecycle.Paused += _ => pauses++;
                return lifecycle;
            });
            // The check waits in real time: a fifth of a second instead of ten keeps the test short.
            builder.AddDecorator<NetSettings>((_, settings) => new NetSettings.Builder(settings) { PeriodicCheckDelayTimeSpan = TimeSpan.FromSeconds(0.2) }.Build());
        });
        // Asking for the scene's provider builds it; the request listener below can be attached
        // only after that.
        var provider = PackageProvider.For(Scene);
        var status = provider.Container.Get<NetStatusBase>();
        var urls = new List<string>();
        provider.WebClient.OnRequestStarted += (_, args) => urls.Add(args.Request.Url ?? string.Empty);

        rig.Host.Pause(true);
        rig.Host.Pause(false);
        // Each wait allows up to five seconds, many times the shortened check period, so a slow
        // machine does not fail the test.
        Assert.True(rig.StepUntil(() => status.IsOnline, 5));
        // Changing the override raises no signal; the status follows only when the periodic check
        // samples the flag again. The test goes offline and back online to see both changes.
        Reachability.Override = NetworkReachability.NotReachable;
        Assert.True(rig.StepUntil(() => !status.IsOnline, 5), "the next check should read the flag again");
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(rig.StepUntil(() => status.IsOnline, 5));

        // The expected 0 is deliberate: pausing and resuming the host does not raise the
        // container's Paused event, and resuming does not raise Started again.
        Assert.Equal((1, 0), (starts, pauses));
        // An empty list shows that online status comes from the flag and not from a probe sent
        // over the network.
        Assert.Empty(urls);
    }

    [Fact]
    public void Dispose_ends_the_container_and_the_scene_s_next_use_builds_a_new_one()
    {
        using var rig = new RealStartRig(Scene);
        var first = PackageProvider.Instance;

        first.Dispose();

        // Disposing also detaches the provider from the scene, so the next read goes back to the
        // factory; the rig has then seen two providers.
        Assert.NotSame(first, PackageProvider.Instance);
        Assert.Equal(2, rig.Providers.Count);
    }

    /// <summary>
    /// Returns a factory that runs the given action first and then calls the wrapped one with the
    /// same options, so the provider itself is unaffected.
    /// </summary>
    private static Func<PackageOptions, PackageProvider> Wrap(Func<PackageOptions, PackageProvider> factory, Action before) => options =>
    {
        before();
        return factory(options);
    };

    /// <summary>
    /// Adds a decorator for each type that records it when the container makes the instance. The
    /// list is filled later, during construction, and its order is that of construction and not of
    /// the types passed in.
    /// </summary>
    private static void Watch(Drak.Builder builder, IEnumerable<Type> types, List<Type> constructed)
    {
        foreach (var type in types)
        {
            builder.AddDecorator(type, (_, instance) =>
            {
                constructed.Add(type);
                // Handing back the same instance keeps the observed container equal to an
                // unobserved one.
                return instance;
            });
        }
    }

    // Every type some package or the game registers, found by trying them: the container builds only registered ones.
    private static void WatchEverything(Drak.Builder builder, List<Type> constructed) =>
        Watch(builder, typeof(Drak).Assembly.GetTypes().Concat(typeof(PackageProvider).Assembly.GetTypes()).Where(t => !t.ContainsGenericParameters), constructed);

    /// <summary>Post-order of the package graph, each package once: the order their Init runs in.</summary>
    private static List<string> InitOrder(Type root)
    {
        var order = new List<string>();
        // Packages can be reached along several paths; the set keeps the first visit and drops
        // later ones.
        var seen = new HashSet<Type>();
        Visit(root);
        return order;

        void Visit(Type package)
        {
            // Marking a package before its dependencies are visited also ends the walk if the
            // graph contains a cycle.
            if (!seen.Add(package)) return;
            // An instance is needed only to read Dependencies, so a package must have a public
            // parameterless constructor; Init is not called here.
            foreach (var dependency in ((Drak.Dependency)Activator.CreateInstance(package)!).Dependencies) Visit(dependency);
            // Adding the name after the loop gives the post-order: with A depending on B and C,
            // and C on B, the result is B, C, A.
            order.Add(package.Name);
        }
    }

    /// <summary>
    /// Stands in for a board object that uses the provider as soon as it is created, ahead of the
    /// game's own start-up.
    /// </summary>
    private sealed class TouchesTheProvider : Behaviour
    {
        protected override void OnCreate() => _ = PackageProvider.Instance;
    }
}
