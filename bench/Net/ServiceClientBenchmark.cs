using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Quorvel.Core;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Net.EngineWebRequestImplementation;
using Quorvel.Core.Platform;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using ServiceFake;

namespace Bench.Net;

/// <summary>
/// Requests through the service client as the game sends them (signed-in session, shared headers, a small
/// JSON body, the engine web client stepped once a frame) against the loopback fake of the maker's services:
/// one request at a time, and 32 in flight (requests per second = 1 / the mean). The engine-thread cost of a
/// request is the same path with an engine request that is done when sent: all of its time is engine-thread work.
/// Frames are stepped back to back, so the loopback figures are bounded by the network path, not by a frame rate.
/// </summary>
[MemoryDiagnoser]
public class ServiceClientBenchmark
{
    private const int InFlight = 32;
    private const string Body = "{\"events\":[{\"kingdom\":\"game_end\",\"phylum\":\"success\",\"value\":123456}]}";

    private readonly Task<ServiceClientResult<string>>[] batch = new Task<ServiceClientResult<string>>[InFlight];
    private FakeServer fake = null!;
    private HeadlessHost host = null!;
    private EngineThreadDispatcher dispatcher = null!;
    private ServiceClient loopback = null!;
    private ServiceClient instant = null!;

    [GlobalSetup]
    public void Setup()
    {
        fake = FakeServer.Start();
        fake.Route("POST", "/track/events", FakeReply.Envelope("{\"accepted\":1}"));
        host = new HeadlessHost();
        dispatcher = new EngineThreadDispatcher();
        var net = new NetSettings.Builder().Build();
        var device = new DeviceInfoCacheDecorator(new DeviceInfoDefault(), prePopulateCache: false);

        var settings = new ServicesSettings.Builder { QuorvelAppId = "bench", QuorvelServiceUrl = fake.Url("/"), ThreadDispatcher = dispatcher }.Build();
        loopback = new ServiceClient(new EngineWebClient(net, dispatcher), settings, device);
        loopback.SetSession(SignedIn());

        var instantWeb = new EngineWebClient(net, dispatcher) { CreateEngineWebRequestProxy = () => new InstantProxy() };
        var instantSettings = new ServicesSettings.Builder(settings) { AllowNullHttpResponses = true }.Build();
        instant = new ServiceClient(instantWeb, instantSettings, device);
        instant.SetSession(SignedIn());

        // Warm the connection pool and the JIT before the first measured request.
        for (var i = 0; i < 50; i++)
        {
            LoopbackRequest();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        loopback.Dispose();
        instant.Dispose();
        dispatcher.Dispose();
        EngineTaskUtil.Cleanup();
        fake.Dispose();
    }

    [Benchmark(Baseline = true)]
    public bool LoopbackRequest() => Pump(loopback.RequestString("/track/events", WebMethod.Post, Body)).PeekSuccessful();

    [Benchmark(OperationsPerInvoke = InFlight)]
    public void LoopbackInFlight32() => SendBatch(loopback);

    [Benchmark(OperationsPerInvoke = InFlight)]
    public void EngineThreadPerRequest() => SendBatch(instant);

    private static ServiceSession SignedIn()
    {
        var session = new ServiceSession(null, new Yelmid(4242), Snid.YelmisGameAccount, new Snuid("4242"), null);
        session.SetToken("bench-token", DateTime.UtcNow.AddDays(1));
        return session;
    }

    private void SendBatch(ServiceClient client)
    {
        for (var i = 0; i < InFlight; i++)
        {
            batch[i] = client.RequestString("/track/events", WebMethod.Post, Body);
        }

        foreach (var task in batch)
        {
            if (!Pump(task).PeekSuccessful())
            {
                throw new InvalidOperationException("a benchmark request failed: " + task.Result);
            }
        }
    }

    private T Pump<T>(Task<T> task)
    {
        while (!task.IsCompleted)
        {
            host.Step(1 / 60.0);
        }

        return task.Result;
    }
}
