/*
 * Holds 1500 counts against a server that fails every send, and checks when units are given up and
 * that the rest arrive once it answers. The fake's handler notes the simulated time of each send
 * per unit, while the service's events fill the dropped and delivered collections. The pump
 * conditions advance the clock by a second per frame, so minutes of back-off pass quickly. The
 * first phase ends at the first drop; setting answering then starts the second.
 */
using System.Text.Json.Nodes;
using Kit.Tests.Core;
using Platform.Net;
using Quorvel.Drak.Services.Track;
using ServiceFake;

namespace Kit.Tests.Track.EndToEnd;

/// <summary>
/// A server that fails every send for minutes, then answers again: the package with its real queue files,
/// against the fake, on a simulated clock that runs a second a frame.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TrackingFailingServerTests : IDisposable
{
    private const int Units = 1500;
    /// <summary>
    /// 155 seconds: six sends have five waits between them, doubling from 5 to 80.
    /// </summary>
    private static readonly TimeSpan FirstFiveBackOffs = TimeSpan.FromSeconds(5 + 10 + 20 + 40 + 80);

    private readonly string dataPath = Directory.CreateTempSubdirectory("track-failing-").FullName;
    private readonly FakeServer fake = FakeServer.Start();
    /// <summary>
    /// Kept as ticks because Interlocked works on a long: the test thread advances the time while
    /// the fake's handler may read it from another thread.
    /// </summary>
    private long nowTicks = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc).Ticks;
    private volatile bool answering;

    public void Dispose()
    {
        fake.Dispose();
        Directory.Delete(dataPath, recursive: true);
    }

    private DateTime Now => new(Interlocked.Read(ref nowTicks), DateTimeKind.Utc);

    public static TheoryData<string> Failures => new() { "refusing", "portal page" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_server_costs_no_unit_before_its_sixth_send_and_minutes_pass_before_that(string failure)
    {
        var sends = new Dictionary<long, List<DateTime>>();
        fake.Route("POST", TrackingRoutes.EventsPath, request =>
        {
            lock (sends)
            {
                foreach (var value in Values(request))
                {
                    if (!sends.TryGetValue(value, out var times))
                    {
                        sends[value] = times = [];
                    }

                    times.Add(Now);
                }
            }

            if (answering)
            {
                return FakeReply.Json(200, "{\"batches\":1}");
            }

            // The portal page comes with status 200, so the status alone cannot tell the package
            // that this send failed.
            return failure == "refusing"
                ? FakeReply.ErrorEnvelope(503, 503, "The tracking service is down.")
                : FakeReply.Text(200, "<html><body><form action=\"/login\">Sign in to the hotel network</form></body></html>", "text/html");
        });
        // The batched service takes the simulated clock, while PumpUntil's 60-second guard still
        // measures real time. Passing 155 simulated seconds takes at least 155 frames.
        using var stack = new TrackStack(fake.Url("/"), dataPath, () => NetworkReachability.ReachableViaLocalAreaNetwork, clock: () => Now);
        var dropped = new List<(long Value, TrackCallDroppedCause Cause, DateTime At)>();
        stack.Service.OnCallDropped += (_, e) => dropped.Add((Value(e.DroppedCall!.SerializeData()), e.Cause, Now));
        var delivered = new HashSet<long>();
        stack.Service.OnAfterSent += (_, e) =>
        {
            foreach (var call in e.TrackCalls ?? [])
            {
                delivered.Add(Value(call.SerializeData()));
            }
        };
        for (var i = 0; i < Units; i++)
        {
            stack.Service.LogCount("held", i);
        }

        // Failing until the first units are given up: the first full batch, after its sixth send.
        stack.PumpUntil(() => { Interlocked.Add(ref nowTicks, TimeSpan.TicksPerSecond); return dropped.Count > 0; }, "the first drop");

        lock (sends)
        {
            Assert.All(dropped, drop => Assert.Equal(TrackCallDroppedCause.MaxRetriesReached, drop.Cause));
            Assert.All(dropped, drop => Assert.Equal(6, sends[drop.Value].Count));
            // Index 0 is the first send and index 5 the sixth. With a first send at 12:00:01, the
            // sixth may not come before 12:02:36.
            Assert.All(dropped, drop => Assert.True(
                sends[drop.Value][5] - sends[drop.Value][0] >= FirstFiveBackOffs,
                $"unit {drop.Value}: the sixth send came {sends[drop.Value][5] - sends[drop.Value][0]} after the first"));
            // By the first drop every unit has reached the server at least once, so a failing
            // batch does not hold back the ones behind it.
            Assert.Equal(Units, sends.Count);
        }

        answering = true;
        // A unit dropped after this snapshot would be in neither set, so the wait below would time
        // out instead of passing.
        var given = dropped.Select(drop => drop.Value).ToHashSet();
        stack.PumpUntil(
            () => { Interlocked.Add(ref nowTicks, TimeSpan.TicksPerSecond); return delivered.Count + given.Count >= Units; },
            "every unit still held to be delivered");

        // Also fails if a unit reported as dropped is delivered after all.
        Assert.Equal(Enumerable.Range(0, Units).Select(i => (long)i).Except(given).Order(), delivered.Order());
        Assert.Equal(dropped.Count, dropped.Select(drop => drop.Value).Distinct().Count());
        stack.PumpUntil(() => QueueFiles.Lines(TrackStack.NormalQueueDirectory(dataPath)).Length == 0, "the queue files to empty");
    }

    private static IEnumerable<long> Values(RecordedRequest request)
    {
        // A JSON body without a batches array yields nothing, and records of other counters are
        // passed over, so sends holds the test's own units alone.
        if (JsonNode.Parse(request.BodyText)?["batches"] is not JsonArray batches)
        {
            yield break;
        }

        foreach (var record in batches.SelectMany(batch => batch?["records"] as JsonArray ?? []))
        {
            if (record?["counter"]?.GetValue<string>() == "held")
            {
                yield return record["value"]!.GetValue<long>();
            }
        }
    }

    /// <summary>
    /// SerializeData gives the members without their braces, so they are added before parsing:
    /// "counter":"held","value":7 yields 7.
    /// </summary>
    private static long Value(string members) => JsonNode.Parse("{" + members + "}")!["value"]!.GetValue<long>();
}
