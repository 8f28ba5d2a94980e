/*
 * Kills three runs over one data folder at different moments, lets a fourth finish, and then
 * compares the stamps in the requests the fake has recorded. One fake serves all the runs, so its
 * request list builds up across the kills, and that list is the evidence. RunAndKill and Stop make
 * sure a process has ended before the next one opens the same queue files.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Kit.Tests.Core;
using ServiceFake;

namespace Kit.Tests.Track.EndToEnd;

/// <summary>
/// Delivery across kills is at least once; what holds is that a batch uuid and record index name exactly one
/// unit: a unit sent again or replayed keeps its pair, and no two units ever share one.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TrackingStampTests : IDisposable
{
    /// <summary>
    /// The first run tracks 250 counts from here on, so the expected values are 5,000,000 to
    /// 5,000,249.
    /// </summary>
    private const long Marker = 5_000_000;

    private readonly string dataPath = Directory.CreateTempSubdirectory("track-stamps-").FullName;

    public void Dispose() => Directory.Delete(dataPath, recursive: true);

    [Fact]
    public void A_uuid_and_index_name_one_unit_across_kills_during_send_and_replay()
    {
        using var fake = FakeServer.Start().RouteTracking();
        var stalling = true;
        fake.Route("POST", TrackingRoutes.EventsPath, _ => stalling ? FakeReply.Stall() : FakeReply.Json(200, "{\"batches\":1}"));

        // Killed while its first batch waits for an answer, then twice more while replaying and sending again.
        RunAndKill("track-many", fake, () => fake.RequestsTo("POST", TrackingRoutes.EventsPath).Count >= 1);
        // The fake's count is cumulative: the first run left at least one request, so a count of
        // one would be met before this run had sent anything.
        RunAndKill("deliver", fake, () => fake.RequestsTo("POST", TrackingRoutes.EventsPath).Count >= 2);
        RunAndKill("deliver", fake, () => false, after: TimeSpan.FromMilliseconds(150));

        // Set before the last run starts; the route's lambda reads the variable at each request,
        // so the same route now answers.
        stalling = false;
        var lines = new List<string>();
        using (var last = TrackProbe.Start(dataPath, fake.Url("/"), "deliver", 0, lines))
        {
            try
            {
                Assert.True(last.WaitForExit(90_000), "the last run did not end: " + Snapshot(lines));
            }
            finally
            {
                Stop(last);
            }
        }

        // Two maps, because each catches a different error. If 5,000,007 is sent twice under one
        // uuid and index, both sets keep a single entry. If it comes back under a new uuid,
        // stampsByUnit holds two; if another unit takes its pair, unitsByStamp does.
        var unitsByStamp = new Dictionary<(string Uuid, long Index), HashSet<long>>();
        var stampsByUnit = new Dictionary<long, HashSet<(string, long)>>();
        foreach (var request in fake.RequestsTo("POST", TrackingRoutes.EventsPath))
        {
            foreach (var batch in JsonNode.Parse(request.BodyText)!["batches"]!.AsArray())
            {
                var uuid = batch!["batchUuid"]!.GetValue<string>();
                foreach (var record in batch["records"]!.AsArray())
                {
                    if (record!["counter"]?.GetValue<string>() != "many")
                    {
                        continue;
                    }

                    var stamp = (uuid, record["index"]!.GetValue<long>());
                    var value = record["value"]!.GetValue<long>();
                    Add(unitsByStamp, stamp, value);
                    Add(stampsByUnit, value, stamp);
                }
            }
        }

        // Every tracked value arrived at least once and no other did; repeated deliveries are
        // allowed and vanish in the keys.
        Assert.Equal(Enumerable.Range(0, TrackProbe.ManyCount).Select(i => Marker + i), stampsByUnit.Keys.Order());
        Assert.All(unitsByStamp, pair => Assert.Single(pair.Value));
        Assert.All(stampsByUnit, pair => Assert.Single(pair.Value));
        Assert.True(fake.RequestsTo("POST", TrackingRoutes.EventsPath).Count >= 3);
    }

    private void RunAndKill(string mode, FakeServer fake, Func<bool> until, TimeSpan? after = null)
    {
        var lines = new List<string>();
        using var run = TrackProbe.Start(dataPath, fake.Url("/"), mode, Marker, lines);
        try
        {
            var clock = Stopwatch.StartNew();
            // Without a time limit only the condition ends the loop. With one, whichever comes
            // first does, so a condition that stays false means a kill after that time alone.
            while (!until() && (after is not { } wait || clock.Elapsed < wait))
            {
                Assert.False(run.HasExited, "the run ended before it was killed: " + Snapshot(lines));
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the run did not get there: " + Snapshot(lines));
                Thread.Sleep(10);
            }
        }
        finally
        {
            // Does the intended kill, and also cleans up when an assertion above throws, so no
            // child is left holding the data folder.
            Stop(run);
        }
    }

    private static void Stop(Process run)
    {
        if (!run.HasExited)
        {
            run.Kill(entireProcessTree: true);
        }

        run.WaitForExit();
    }

    /// <summary>
    /// Adding a pair that is already there changes nothing, so a set grows past one entry only on a
    /// real conflict.
    /// </summary>
    private static void Add<TKey, TValue>(Dictionary<TKey, HashSet<TValue>> map, TKey key, TValue value)
        where TKey : notnull
    {
        if (!map.TryGetValue(key, out var set))
        {
            map[key] = set = [];
        }

        set.Add(value);
    }

    private static string Snapshot(List<string> lines)
    {
        lock (lines)
        {
            return string.Join(" | ", lines);
        }
    }
}
