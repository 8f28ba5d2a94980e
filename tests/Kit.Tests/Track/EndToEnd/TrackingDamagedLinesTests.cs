/*
 * Seeds a queue file by hand and checks that a newly built stack replays its good lines and posts
 * nothing malformed. The file has to be written before TrackStack is constructed, so that it is
 * already there as the leftover of an earlier run. The test thread then pumps the stack while the
 * fake records the requests, and Delivered reads the good values back out of those records.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Kit.Tests.Core;
using Platform.Net;
using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Track;
using ServiceFake;

namespace Kit.Tests.Track.EndToEnd;

/// <summary>A queue file of an earlier run with damaged lines among good ones: the package replays it against the fake.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed partial class TrackingDamagedLinesTests : IDisposable
{
    private const int Good = 300;

    private readonly string dataPath = Directory.CreateTempSubdirectory("track-damaged-").FullName;
    private readonly FakeServer fake = FakeServer.Start().RouteTracking();

    public void Dispose()
    {
        fake.Dispose();
        Directory.Delete(dataPath, recursive: true);
    }

    // Members that are no JSON object's, in each of the three line forms, and a v1 line with a second object after its first.
    public static readonly string[] DamagedLines =
    [
        "\"counter\":,count",
        "1,2,3,count",
        Json.Serialize(new Dictionary<string, object?> { ["trackCall"] = "\"counter\":" }) + ",count|v1",
        Json.Serialize(new Dictionary<string, object?> { ["trackCall"] = "1,2,3" }) + ",count|v1",
        Json.Serialize(new Dictionary<string, object?> { ["eventName"] = "count.x", ["eventVersion"] = "1", ["isHPEvent"] = false, ["trackEvent"] = "\"counter\":" }) + ",|v2",
        Json.Serialize(new Dictionary<string, object?> { ["eventName"] = "count.x", ["eventVersion"] = "1", ["isHPEvent"] = false, ["trackEvent"] = "1,2,3" }) + ",|v2",
        Json.Serialize(new Dictionary<string, object?> { ["trackCall"] = "\"counter\":\"bad\"" }) + "{\"trackCall\":\"1\"},count|v1",
        "\"counter\":\"\\u12G4\",count",
        "{\"trackCall\":\"\\\"counter\\\":\\\"\\u12G4\\\"\"},count|v1",
        "{\"eventName\":\"count.x\",\"eventVersion\":\"1\",\"trackEvent\":\"\\u00\"},|v2",
    ];

    [Fact]
    public void Damaged_lines_among_good_ones_cost_only_themselves()
    {
        var serializer = new TrackJobSerializer(new JsonTrackCallFactory());
        var factory = new JsonTrackCallFactory();
        var lines = new List<string>();
        for (var i = 0; i < Good; i++)
        {
            lines.Add(serializer.Serialize(new TrackEvent(factory.CreateCountTrack("good", i)!)));
            // True for i = 20, 60 and so on up to 260, so the ten damaged lines go in seven times:
            // 70 of them among 300 good ones, with good lines before and after every block.
            if (i % 40 == 20)
            {
                lines.AddRange(DamagedLines);
            }
        }

        var queue = TrackStack.NormalQueueDirectory(dataPath);
        Directory.CreateDirectory(queue);
        File.WriteAllLines(Path.Join(queue, "TrackCalls0.txt"), lines);

        using var stack = new TrackStack(fake.Url("/"), dataPath, () => NetworkReachability.ReachableViaLocalAreaNetwork);
        // Asks for a send on every frame, so the replay does not depend on the default batch
        // interval. The bound is >= because a duplicate could push the count past 300: the loop
        // still ends, and the comparison below then reports it.
        stack.PumpUntil(() => { stack.Service.SendImmediately(); return Delivered().Count >= Good; }, "all good lines to arrive");

        Assert.Equal(Enumerable.Range(0, Good).Select(i => (long)i), Delivered().Order());
        // JsonNode.Parse throws on broken JSON, so damaged members pasted into a batch fail here,
        // although Delivered would skip such a record.
        Assert.All(fake.RequestsTo("POST", TrackingRoutes.EventsPath), request => Assert.IsType<JsonObject>(JsonNode.Parse(request.BodyText)));
    }

    private List<long> Delivered() =>
        [.. fake.ReceivedRecords().Select(record => GoodValue().Match(record)).Where(match => match.Success).Select(match => long.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>
    /// Needs counter to come before value within the record; the group takes the whole run of
    /// digits.
    /// </summary>
    [GeneratedRegex("\"counter\":\"good\",.*\"value\":(\\d+)")]
    private static partial Regex GoodValue();

}
