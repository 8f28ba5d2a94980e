/*
 * Builds real containers from the attribution packages and checks what they hand out and how the
 * parts are wired together. Build registers one package, swaps in a recording wrapper and a test
 * device, and lets a test override more, for instance with a tracker that notes its calls. Tests
 * then drive the container from outside by setting sessions, pausing the lifecycle or raising
 * analytics hooks. Device information is shared by the whole process, so it is reset around each
 * test and the class joins a collection for such state.
 */
using Kit.Tests.Core;
using Kit.Tests.Metrics.UserAcquisition.Support;
using Quorvel.Authentication;
using Quorvel.Core;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Metrics.Analytics;
using Quorvel.Metrics.UserAcquisition;
using Quorvel.Metrics.UserAcquisition.Analytics.Engine;
using Quorvel.Metrics.UserAcquisition.Authentication.Engine;
using Quorvel.Metrics.UserAcquisition.Engine;
using Quorvel.Metrics.UserAcquisition.EOS.Engine;
using TrackFacade = Quorvel.Metrics.UserAcquisition.ExternalFacades.TrackServiceBase;
using TrackingService = Quorvel.Drak.Services.Track.TrackServiceBase;

namespace Kit.Tests.Metrics.UserAcquisition;

/// <summary>The four attribution packages as the container builds them.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class PackageTests : IDisposable
{
    private const string AppId = "tavrin-app";
    private const string AppVersion = "3.1.0";

    private readonly RecordingWrapper wrapper = new();
    /// <summary>
    /// Containers made by Build, kept so that Dispose can release them even when a test fails
    /// halfway.
    /// </summary>
    private readonly List<Drak> built = [];

    public PackageTests() => DeviceInfo.Reset();

    public void Dispose()
    {
        // Tests that dispose their own container have it disposed here a second time, so the
        // container has to accept repeated disposal.
        foreach (var drak in built)
        {
            drak.Dispose();
        }

        DeviceInfo.Reset();
    }

    /// <summary>
    /// The game id and version are left unset on purpose, so that tests can see the container fill
    /// them in.
    /// </summary>
    private static AppsFlyerSettings Settings(bool disabled = false) =>
        new AppsFlyerSettings.Builder("dev-key", "", false, 500, false) { ShouldDisableAppsFlyer = disabled }.Build();

    /// <summary>
    /// A ready session: player id and unexpired token are both set. Passing another token gives a
    /// distinct session for a repeated readiness.
    /// </summary>
    private static ServiceSession Session(string token = "tok")
    {
        var session = new ServiceSession(null, new Yelmid(20000000042), Snid.YelmisGameAccount, new Snuid("s"), null);
        session.SetPlayerId(new Pid(4242));
        session.SetToken(token, DateTime.UtcNow.AddHours(1));
        return session;
    }

    /// <summary>
    /// Registers the package first and the test's replacements after it, with configure last so
    /// that a test can override any of them. Null settings are left unregistered, which lets a test
    /// see the resulting failure.
    /// </summary>
    private Drak Build<TPackage>(AppsFlyerSettings? settings, Action<Drak.Builder>? configure = null)
        where TPackage : Drak.Dependency, new()
    {
        var builder = new Drak.Builder(new DrakSettings(AppId, AppVersion));
        builder.Register<TPackage>();
        builder.SetFactory<DeviceInfoBase>(_ => new AttributionDevice());
        if (settings is not null)
        {
            builder.Set(settings);
        }

        // When attribution is switched off the recording wrapper is not registered, so the
        // package's own answer, null, can be observed.
        if (!(settings?.ShouldDisableAppsFlyer ?? false))
        {
            builder.SetFactory<AppsFlyerWrapperBase?>(_ => wrapper);
        }

        configure?.Invoke(builder);
        var drak = builder.Build(validateDependencyUnions: false);
        built.Add(drak);
        return drak;
    }

    [Fact]
    public void The_tracker_gets_one_attribution_strategy_the_facade_over_tracking_and_settings_from_the_app()
    {
        var settings = Settings();
        var drak = Build<DrakDependencyMetricsUserAcquisitionEngine>(settings);

        var tracker = Assert.IsType<UATracker>(drak.Get<UATrackerBase>());
        var strategy = Assert.Single(tracker.Strategies);
        Assert.Same(drak.Get<AppsFlyerTrackerStrategy>(), strategy);
        // Building the container writes the app's id and version into the caller's settings
        // object, which had neither.
        Assert.Equal((AppId, AppVersion), (settings.QuorvelGameId, settings.GameBundleVersion));
        Assert.Equal(AppVersion, drak.Get<UATrackerSettings>().GameBundleVersion);
        // Three is the default of the tracker settings builder; settings created directly would
        // hold 0.
        Assert.Equal(3, drak.Get<UATrackerSettings>().MMPToggleConfigMaxRetries);
        // This package alone supplies empty adapters; the experiment package replaces them.
        Assert.Null(tracker.MMPToggleConfigAdapter);
        Assert.Null(tracker.SkAdConversionValueAdapter);
        var facade = Assert.IsType<Quorvel.Metrics.UserAcquisition.ExternalFacades.Implementations.TrackService>(drak.Get<TrackFacade>());
        Assert.Same(drak.Get<TrackingService>(), facade.trackService);
    }

    [Fact]
    public void A_game_id_and_version_the_game_gave_are_kept()
    {
        var settings = Settings();
        settings.QuorvelGameId = "own-game";
        settings.GameBundleVersion = "9.9";

        // The container fills only missing values, so both of the game's own must survive the
        // build.
        Build<DrakDependencyMetricsUserAcquisitionEngine>(settings);

        Assert.Equal(("own-game", "9.9"), (settings.QuorvelGameId, settings.GameBundleVersion));
    }

    [Fact]
    public void Switched_off_there_is_no_strategy_and_no_library_and_every_event_is_answered_true()
    {
        var drak = Build<DrakDependencyMetricsUserAcquisitionEngine>(Settings(disabled: true));

        var tracker = (UATracker)drak.Get<UATrackerBase>();
        Assert.Empty(tracker.Strategies);
        Assert.Null(drak.Get<AppsFlyerTrackerStrategy>());
        Assert.Null(drak.Get<AppsFlyerWrapperBase>());
        // With no strategy to ask, the tracker still answers true, so callers cannot tell that
        // nothing was sent.
        Assert.True(tracker.TrackCustomEvent("GameStarted", null));
    }

    [Fact]
    public void Without_the_game_s_attribution_settings_the_build_fails_naming_them()
    {
        // The exception comes from the build itself, before anything is requested, so a missing
        // registration shows at start-up.
        var failure = Assert.Throws<InvalidOperationException>(() => Build<DrakDependencyMetricsUserAcquisitionEngine>(null));

        Assert.Equal("Attempting to get AppsFlyerSettings which has not been registered with set or set factory", failure.Message);
    }

    [Fact]
    public void The_first_readiness_starts_the_session_and_the_game_s_enable_starts_the_library_once()
    {
        var drak = Build<DrakDependencyMetricsUserAcquisitionEngine>(Settings());
        var client = drak.Get<ServiceClientBase>();
        var tracker = drak.Get<UATrackerBase>();

        // Enabling alone must not start the library; it waits for a session. The second session
        // must not start it again either.
        tracker.Enable();
        Assert.DoesNotContain("Initialize", wrapper.Calls);
        client.SetSession(Session());
        client.SetSession(Session("tok-2"));

        Assert.Single(wrapper.Calls, call => call == "Initialize");
        // The customer id is the account id given to the session, not the player id 4242.
        Assert.Equal("SetCustomerUserId 20000000042", wrapper.Calls[1]);
    }

    [Fact]
    public void A_later_readiness_calls_nothing_and_the_pause_handler_follows_the_lifecycle_until_disposal()
    {
        // Takes the tracker's place so that the calls made by the package can be seen without a
        // strategy behind it.
        var counting = new CountingTracker();
        var drak = Build<DrakDependencyMetricsUserAcquisitionEngine>(Settings(), builder => builder.SetFactory<UATrackerBase>(_ => counting));
        var client = drak.Get<ServiceClientBase>();
        var lifecycle = drak.Get<ApplicationLifecycle>();

        client.SetSession(Session());
        client.SetSession(Session("tok-2"));
        lifecycle.Pause(true);
        lifecycle.Pause(false);
        // Everything after this point must go unheard: the container has to detach from both the
        // lifecycle and the client when disposed.
        drak.Dispose();
        lifecycle.Pause(true);
        client.SetSession(Session("tok-3"));

        // The second session adds no further start. Dispose is filtered out because it is not what
        // is being compared.
        Assert.Equal(["StartTrackingSession", "OnApplicationPaused", "OnApplicationResumed"], counting.Calls.Where(call => call != "Dispose"));
    }

    [Fact]
    public void The_experiment_package_replaces_the_empty_adapters_so_the_toggle_is_asked_before_the_start()
    {
        var drak = Build<DrakDependencyMetricsUserAcquisitionEosEngine>(Settings());

        var tracker = (UATracker)drak.Get<UATrackerBase>();
        Assert.IsType<MMPToggleConfigAdapter>(tracker.MMPToggleConfigAdapter);
        Assert.IsType<SKAdConversionValueAdapter>(tracker.SkAdConversionValueAdapter);
    }

    [Fact]
    public void Every_holder_of_the_sign_in_flow_gets_the_bridge_around_it()
    {
        var drak = Build<DrakDependencyMetricsUserAcquisitionAuthenticationEngine>(Settings());

        var bridge = Assert.IsType<AuthenticationFlowUserAcquisitionBridge>(drak.Get<AuthenticationFlowBase>());
        // The bridge wraps the container's single concrete flow, so code asking for the base type
        // and code asking for the concrete type share one sign-in state.
        Assert.Same(drak.Get<AuthenticationFlow>(), bridge.WrappedFlow);
    }

    [Fact]
    public void Analytics_hooks_reach_the_tracker_and_stop_with_the_container()
    {
        var counting = new CountingTracker();
        var drak = Build<DrakDependencyMetricsUserAcquisitionAnalyticsEngine>(Settings(), builder => builder.SetFactory<UATrackerBase>(_ => counting));
        var hooks = drak.Get<AnalyticsHooks>();

        hooks.RaiseLevelUp("4");
        hooks.RaiseFtueCompleted();
        hooks.RaiseTutorialCompleted("deal");
        // Arguments become numbered keys by position, key0 and key1, and a null argument is passed
        // on as empty text instead of being dropped.
        hooks.RaiseGameAction("GameWon", 1, ["daily", null]);
        hooks.RaiseUserAuthenticated(Snid.Facebook);
        // From here the tracker says it does not define the event, so the next game action must
        // not reach it.
        counting.Defines = false;
        hooks.RaiseGameAction("NotDefined", 1, ["x"]);
        drak.Dispose();
        // Raised after disposal to show that the subscription ended with the container.
        hooks.RaiseLevelUp("5");

        Assert.Equal(
            ["OnLeveledUp 4", "OnFTUECompleted", "OnTutorialCompleted deal", "TrackCustomEvent GameWon key0=daily key1=", "TrackLogin"],
            counting.Calls.Where(call => call != "Dispose"));
    }

    [Theory]
    [InlineData("Quorvel.Metrics.UserAcquisition.Engine.PackageInfo", "UA")]
    [InlineData("Quorvel.Metrics.UserAcquisition.EOS.Engine.PackageInfo", "UE")]
    [InlineData("Quorvel.Metrics.UserAcquisition.Authentication.Engine.PackageInfo", "UU")]
    [InlineData("Quorvel.Metrics.UserAcquisition.Analytics.Engine.PackageInfo", "UN")]
    public void Each_package_names_itself_for_the_release_report(string descriptor, string id)
    {
        // The type is looked up by its full name, so renaming or moving a descriptor makes this
        // null instead of failing to compile.
        var type = typeof(UATracker).Assembly.GetType(descriptor);

        Assert.NotNull(type);
        // Cuts the ".PackageInfo" ending off the descriptor, leaving the namespace, which must
        // equal the package name. The field is static, so it is read with a null instance.
        Assert.Equal(descriptor[..^".PackageInfo".Length], type!.GetField("PackageName")!.GetValue(null));
        Assert.Equal("2023.3.2", type.GetField("PackageVersion")!.GetValue(null));
        Assert.Equal(id, PackageDataManager.GetPackageId(descriptor));
    }
}
