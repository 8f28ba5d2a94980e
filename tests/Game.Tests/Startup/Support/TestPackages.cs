using System.Runtime.CompilerServices;
using Platform.Net;
using Platform.Storage;
using Quorvel.Authentication;
using Quorvel.Authentication.Impl;
using Quorvel.Core;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Net.EngineWebRequestImplementation;
using Quorvel.Core.Util;
using Tavrin.Operations;
using Tavrin.Scripts.Packages;
using Tavrin.Scripts.Packages.Services;
using Vantrel.Core.Packages;
using LoginWrapper = Vantrel.Core.Packages.Services.IdentityService;

namespace Game.Tests.Startup.Support;

/// <summary>
/// The container every test scene gets unless it asks for another: the game's own services over a tracking
/// service and an attribution tracker that record into the scene's record, a scripted sign-in flow whose login never answers, and an
/// account store in memory. Nothing of it touches the network, the data folder or what the process shares,
/// so scenes of tests running at once never meet. Tests of the real container build it themselves.
/// </summary>
internal sealed class TestPackages
{
    public TestPackages()
    {
        Accounts = new AccountStorePreferences(new InMemoryPreferences(), "test-app");
        Flow = new ScriptedFlow(Accounts);
    }

    public RecordingTrackService Tracking { get; } = new();

    public RecordingTracker Attribution { get; } = new();

    public AccountStoreBase Accounts { get; }

    public ScriptedFlow Flow { get; }

    private static readonly ConditionalWeakTable<PackageProvider, TestPackages> Made = [];

    [ModuleInitializer]
    internal static void MakeEveryTestScenesDefault() => PackageProvider.Factory = _ => new TestPackages().Provider();

    /// <summary>The test packages behind a provider made here (a scene's default one, say).</summary>
    public static TestPackages Of(PackageProvider provider) =>
        Made.TryGetValue(provider, out var packages) ? packages : throw new InvalidOperationException("The provider was not made from test packages.");

    public PackageProvider Provider()
    {
        var provider = new PackageProvider(Builder());
        Made.AddOrUpdate(provider, this);
        return provider;
    }

    /// <summary>Stores an account of the given player, as a completed login does.</summary>
    public void SignIn(string playerId) => Accounts.Save(Game.Tests.Startup.LoginWrapperTests.Account(long.Parse(playerId, System.Globalization.CultureInfo.InvariantCulture)));

    public Drak.Builder Builder()
    {
        var builder = new Drak.Builder(new DrakSettings("test-app", "0.1.0"));
        builder.Set<IApplicationLifecycleProducer>(new ApplicationLifecycle());
        // As the game has them: work and web replies come back on the scene's engine thread.
        builder.SetFactory<ThreadDispatcherBase>(_ => new EngineThreadDispatcher());
        builder.SetFactory<WebClientBase>(initializer => new EngineWebClient(new NetSettings.Builder().Build(), initializer.Get<ThreadDispatcherBase>()));
        // Its periodic check waits on a dispatcher nobody runs: no sampling, no timer.
        builder.Set<NetStatusBase>(new ReachabilityNetStatus(
            () => NetworkReachability.NotReachable, new NetSettings.Builder().Build(), new ManualThreadDispatcher(false)));
        builder.Set<AccountStoreBase>(Accounts);
        builder.Set<AuthenticationFlowBase>(Flow);
        builder.SetFactory<LoginWrapper>(_ => new LoginWrapper());
        builder.SetFactory<TosPpManager>(_ => new TosPpManager(StoredPreferences.Current));
        builder.Set(new UserAcquisitionService(Attribution));
        builder.Set(new EventTrackerService(Tracking));
        return builder;
    }
}
