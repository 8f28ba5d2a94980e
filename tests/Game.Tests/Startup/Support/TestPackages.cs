using System.Runtime.CompilerServices;
using Platform.Net;
using Platform.Storage;
using Quorvel.Authentication;
using Quorvel.Authentication.Impl;
using Quorvel.Core;
using Quorvel.Core.Net;
using Quorvel.Core.Util;
using Tavrin.Operations.Consent;
using Tavrin.Scripts.Packages;
using Tavrin.Scripts.Packages.Services;
using Vantrel.Core.Packages;
using LoginWrapper = Vantrel.Core.Packages.Services.IdentityService;

namespace Game.Tests.Startup.Support;

/// <summary>
/// The container every test scene gets unless it asks for another: the game's own services over a tracking
/// service that records into the scene's record, a scripted sign-in flow whose login never answers, and an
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

    public AccountStoreBase Accounts { get; }

    public ScriptedFlow Flow { get; }

    [ModuleInitializer]
    internal static void MakeEveryTestScenesDefault() => PackageProvider.Factory = _ => new TestPackages().Provider();

    public PackageProvider Provider() => new(Builder());

    public Drak.Builder Builder()
    {
        var builder = new Drak.Builder(new DrakSettings("test-app", "0.1.0"));
        builder.Set<IApplicationLifecycleProducer>(new ApplicationLifecycle());
        // Its periodic check waits on a dispatcher nobody runs: no sampling, no timer.
        builder.Set<NetStatusBase>(new ReachabilityNetStatus(
            () => NetworkReachability.NotReachable, new NetSettings.Builder().Build(), new ManualThreadDispatcher(false)));
        builder.Set<AccountStoreBase>(Accounts);
        builder.Set<AuthenticationFlowBase>(Flow);
        builder.SetFactory<LoginWrapper>(_ => new LoginWrapper());
        builder.SetFactory<TosPpManager>(_ => new TosPpManager(StoredPreferences.Current));
        builder.SetFactory<UserAcquisitionService>(_ => new UserAcquisitionService());
        builder.Set(new EventTrackerService(Tracking));
        return builder;
    }
}
