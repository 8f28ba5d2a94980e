using System.Diagnostics;
using Kit.Tests.Track.Support;
using Platform.Hosting;
using Platform.Net;
using Platform.Storage;
using Quorvel.Core;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Net.Engine;
using Quorvel.Core.Platform;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;
using Quorvel.Drak.Services.Track.Impl;

namespace Kit.Tests.Track.EndToEnd;

/// <summary>
/// The tracking package as the game builds it, on a headless engine stepped by the calling thread: the
/// engine dispatcher, preferences and web client, the maker's services at <c>serviceUrl</c>, a session set by
/// hand, reachability from a function the test gives, and the data folder where the test says.
/// </summary>
internal sealed class TrackStack : IDisposable
{
    // A guard against a hang, far beyond any wait a test needs; not a speed check.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    /// <param name="clock">The batched service's UTC clock (batch intervals, back-off, flood windows); the wall clock when none.</param>
    public TrackStack(string serviceUrl, string dataPath, Func<NetworkReachability> reachability, TimeSpan? batchInterval = null, Func<DateTime>? clock = null)
    {
        EngineTaskUtil.Cleanup();
        StoredPreferences.SetSceneStore(Host.Scene, new MemoryPreferenceStore());
        Device = new TrackDevice { DataPath = dataPath };
        var builder = new Drak.Builder(new DrakSettings("tavrin-test", "3.1.0"));
        builder.Register<DrakDependencyCoreUtilEngine>();
        builder.Register<DrakDependencyCoreNetEngine>();
        builder.Register<DrakDependencyServicesTrack>();
        builder.SetFactory<DeviceInfoBase>(_ => Device);
        builder.SetFactory<NetStatusBase>(initializer =>
            new ReachabilityNetStatus(reachability, initializer.Get<NetSettings>(), initializer.Get<ThreadDispatcherBase>()));
        builder.AddDecorator<ServicesSettings>((_, settings) => new ServicesSettings.Builder(settings) { QuorvelServiceUrl = serviceUrl }.Build());
        if (batchInterval is { } interval)
        {
            builder.AddDecorator<BatchedTrackSettings.Builder>((_, batched) =>
            {
                batched.NormalPrioritySettings!.IntervalTimeSpan = interval;
                batched.HighPrioritySettings!.IntervalTimeSpan = interval;
                return batched;
            });
        }

        if (clock is not null)
        {
            // The package's own service, on the test's clock.
            builder.SetFactory<BatchedTrackServiceBase>(initializer => new BatchedTrackService(
                initializer.Get<TrackServiceJson>(),
                initializer.Get<ServiceClientBase>(),
                initializer.Get<NetStatusBase>(),
                initializer.Get<IHeartBeat>(),
                initializer.Get<BatchedTrackSettings>(),
                initializer.Get<NormalPriorityFileTrackStorage?>(),
                initializer.Get<HighPriorityFileTrackStorage?>(),
                initializer.Get<ITrackCallPriorityResolver>().IsHighPriorityTrackCall,
                initializer.Get<TrackAppLoadIdProviderBase>(),
                initializer.Get<TrackHooks>(),
                initializer.Get<TrackAppTransparencyProviderBase>(),
                clock));
        }

        Drak = builder.Build(validateDependencyUnions: false);
        Client = Drak.Get<ServiceClientBase>();
        var session = new ServiceSession(null, new Yelmid(4242), Snid.YelmisGameAccount, new Snuid("4242"), null);
        session.SetPlayerId(new Pid(4242));
        session.SetToken("tok-e2e", DateTime.UtcNow.AddHours(1));
        Client.SetSession(session);
        Drak.Get<NetStatusBase>().StartPeriodicCheck();
        Service = Drak.Get<BatchedTrackServiceBase>();
    }

    public HeadlessHost Host { get; } = new();

    public TrackDevice Device { get; }

    public Drak Drak { get; }

    public ServiceClientBase Client { get; }

    public BatchedTrackServiceBase Service { get; }

    public static string NormalQueueDirectory(string dataPath) => Path.Join(dataPath, NormalPriorityFileTrackStorage.SubDirectory, FileTrackStorage.JobPath);

    /// <summary>Steps frames until <paramref name="done"/> holds.</summary>
    public void PumpUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Guard)
            {
                throw new TimeoutException("Waited too long for " + what);
            }

            Host.Step(1 / 60.0);
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Drak.Dispose();
        EngineTaskUtil.Cleanup();
        DeviceInfo.Reset();
    }
}
