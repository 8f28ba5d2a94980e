/*
 * Builds the sending chain by hand from web client, service client, wire client and batched
 * service, and compares one posted body with a literal. The app load records go out first as a
 * batch of their own, because the count's index continues from them. The count follows in a second
 * POST, with uuid, app load id and event time fixed so the text can be compared whole.
 * HeadlessHost is stepped by the test thread until each flush is reported.
 */
using System.Diagnostics;
using Kit.Tests.Core;
using Kit.Tests.Track.Support;
using KitFakes;
using Platform.Hosting;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Net.EngineWebRequestImplementation;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;
using ServiceFake;

namespace Kit.Tests.Track.EndToEnd;

/// <summary>
/// A won game's count as the server receives it, byte for byte: the count record, the batched service's stamps
/// and ids, the wire client's framing and the standard properties, with every id and the time fixed.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class WonGameCountTests : IDisposable
{
    private const long AppLoadId = 7351940120003L;
    private const string Uuid = "0f0e0d0c-0b0a-4909-8807-060504030201";
    private const long Seed = 287413;
    /// <summary>
    /// Appears in the record as clientDeviceTs in Unix seconds: 2024-03-09 18:30:05 UTC is
    /// 1710009005.
    /// </summary>
    private static readonly DateTime WonAt = new(2024, 3, 9, 18, 30, 5, DateTimeKind.Utc);

    private readonly FakeServer fake = FakeServer.Start().RouteTracking();
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Clears the engine's task state before the test as well as after it, so that nothing left by
    /// another test in this process carries over.
    /// </summary>
    public WonGameCountTests() => EngineTaskUtil.Cleanup();

    public void Dispose()
    {
        fake.Dispose();
        EngineTaskUtil.Cleanup();
    }

    [Fact]
    public void The_server_receives_the_count_exactly_as_the_kit_composes_it()
    {
        using var dispatcher = new EngineThreadDispatcher(host.Scene);
        using var web = new EngineWebClient(new NetSettings.Builder().Build(), dispatcher);
        var device = new TrackDevice { Client = ClientId.AndroidTablet };
        var settings = new ServicesSettings.Builder { QuorvelAppId = "tavrin-test", QuorvelServiceUrl = fake.Url("/"), ThreadDispatcher = dispatcher }.Build();
        using var client = new ServiceClient(web, settings, device);
        var session = new ServiceSession(null, new Yelmid(555), Snid.YelmisGameAccount, new Snuid("555"), null);
        session.SetPlayerId(new Pid(900001));
        session.SetToken("tok", DateTime.UtcNow.AddHours(1));
        client.SetSession(session);
        var hooks = new TrackHooks();
        // The generator has to be replaced before InitializeAppLoadId is called, or the id in the
        // expected text would not be the fixed one.
        var provider = new TrackAppLoadIdProvider(new InMemoryPreferences(), client, hooks, device, "3.1.0", false) { IdGenerator = _ => AppLoadId };
        var wire = new TrackServiceJson(client, provider, hooks, device);
        var flushes = new List<bool>();
        // The two nulls stand where the file storages go, so this service is given no queue files.
        // The using declarations are disposed in reverse order: the service first, then the
        // client, the web client and the dispatcher it relies on.
        using var service = new BatchedTrackService(
            wire, client, new FakeNetStatus(), dispatcher.GenerateHeartBeat(), BatchedTrackSettings.DefaultBuilder.Build(), null, null,
            new TrackCallPriorityResolver().IsHighPriorityTrackCall, provider, hooks, new TrackAppTransparencyProvider(new InMemoryPreferences(), device, false))
        {
            NewBatchUuid = () => Uuid,
        };
        service.OnBatchFlush += (_, e) => flushes.Add(e.Success);

        service.InitializeAppLoadId("OnAppStarted", true);
        service.SendImmediately();
        // Waits for the first flush before the count is logged, which keeps the two batches apart
        // and lets Single pick the first POST.
        PumpUntil(() => flushes.Count == 1);
        // The first batch's records take indexes from 0, so their number is the index the count
        // gets next.
        var index = SentBodies.Records(fake.RequestsTo("POST", TrackingRoutes.EventsPath).Single().BodyText).Count;

        service.LogCount("games", Seed, new Taxonomy("game_end", "success", "95:4650:103", "random"), "3.1.0", overrideFromTime: WonAt);
        service.SendImmediately();
        PumpUntil(() => flushes.Count == 2);

        var post = fake.RequestsTo("POST", TrackingRoutes.EventsPath)[1];
        // Checked separately because the literal below contains the same 24. If the app load sends
        // more or fewer records, both have to change together.
        Assert.Equal(24, index);
        Assert.Equal(
            "{\"batches\":[{\"batchUuid\":\"" + Uuid + "\",\"records\":[{\"counter\":\"games\",\"clientDeviceTs\":1710009005,\"value\":287413,"
            + "\"attribute\":\"3.1.0\",\"kingdom\":\"game_end\",\"phylum\":\"success\",\"class\":\"95:4650:103\",\"family\":\"random\","
            + "\"appLoadId\":\"7351940120003\",\"playerId\":\"900001\",\"yelmtrackEvent\":\"count\",\"index\":24}]}],"
            + "\"overrideSnid\":\"18\",\"playerId\":\"900001\",\"clientId\":\"13\",\"appLoadId\":\"7351940120003\"}",
            post.BodyText);
        // The header is expected to end in 2 while the body carries the generated id ending in 3,
        // so it cannot be compared with AppLoadId.
        Assert.Equal("7351940120002", post.Header("Yelmt-App-Load-Id"));
        Assert.Equal([true, true], flushes);
    }

    private void PumpUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // Measures real time and only guards against a hang; the one-millisecond sleep gives
            // the server time to answer between frames.
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new TimeoutException("The send did not end.");
            }

            host.Step(1 / 60.0);
            Thread.Sleep(1);
        }
    }
}
