/*
 * Follows a count from LogCount to its queue file, to the POST and to the removal of the stored
 * record, once with the network up and once starting offline. TrackStack runs on the test's
 * thread, so the tests wait by stepping frames with PumpUntil. QueueFiles shows what is on disk
 * and the fake shows what arrived. xunit builds a new instance per test, which gives each its own
 * data folder and server.
 */
using System.Text.RegularExpressions;
using Kit.Tests.Core;
using Platform.Net;
using Quorvel.Drak.Services.Track;
using ServiceFake;

namespace Kit.Tests.Track.EndToEnd;

/// <summary>A tracked event on its whole road: queue file, POST at the fake of the maker's services, file deleted.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TrackingEndToEndTests : IDisposable
{
    private readonly string dataPath = Directory.CreateTempSubdirectory("track-e2e-").FullName;
    private readonly FakeServer fake = FakeServer.Start().RouteTracking();

    public void Dispose()
    {
        // The test's own using has disposed the stack by now, so the stack is done with the folder
        // before it is deleted.
        fake.Dispose();
        Directory.Delete(dataPath, recursive: true);
    }

    [Fact]
    public void A_tracked_event_is_written_to_its_queue_file_posted_and_its_file_deleted()
    {
        using var stack = new TrackStack(fake.Url("/"), dataPath, () => NetworkReachability.ReachableViaLocalAreaNetwork);
        var queue = TrackStack.NormalQueueDirectory(dataPath);

        stack.Service.LogCount("games", 123456, new Taxonomy("game_end", "success"), "3.1.0");
        stack.PumpUntil(() => QueueFiles.Lines(queue).Any(line => IsGames(line, 123456)), "the queue line");
        Assert.Equal(["TrackCalls0.txt"], QueueFiles.Names(queue));

        stack.Service.SendImmediately();
        stack.PumpUntil(() => fake.RequestsTo("POST", TrackingRoutes.EventsPath).Count > 0, "the POST");
        // The POST having arrived does not mean its reply has been handled, so the deletion needs
        // a wait of its own.
        stack.PumpUntil(() => !QueueFiles.Names(queue).Contains("TrackCalls0.txt"), "the batch's file to go");

        var post = fake.RequestsTo("POST", TrackingRoutes.EventsPath).Single();
        Assert.Contains("\"counter\":\"games\"", post.BodyText, StringComparison.Ordinal);
        Assert.Equal("tavrin-test", post.Header("app-id"));
        Assert.Equal("token tok-e2e", post.Header("Authorization"));
        Assert.NotNull(post.Header("Yelmt-App-Load-Id"));
        // A vanished file name is not enough: the record must not have moved to another queue file
        // either.
        Assert.DoesNotContain(QueueFiles.Lines(queue), line => IsGames(line, 123456));
    }

    [Fact]
    public void Offline_the_event_waits_on_disk_and_goes_once_the_network_is_back()
    {
        // The lambda below captures this variable, not its value, so the later assignment changes
        // what the running stack sees.
        var reachability = NetworkReachability.NotReachable;
        using var stack = new TrackStack(fake.Url("/"), dataPath, () => reachability, TimeSpan.FromMilliseconds(200));
        var queue = TrackStack.NormalQueueDirectory(dataPath);
        var flushes = new List<bool>();
        stack.Service.OnBatchFlush += (_, e) => flushes.Add(e.Success);

        stack.Service.LogCount("games", 777);
        // OnBatchFlush reports failed attempts too, so the count grows without anything reaching
        // the server.
        stack.PumpUntil(() => flushes.Count >= 3, "three offline attempts");
        Assert.Empty(fake.Requests);
        Assert.Contains(QueueFiles.Lines(queue), line => IsGames(line, 777));

        reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Has to follow the assignment, so that the restarted check reads the new reachability.
        stack.Drak.Get<Quorvel.Core.Net.NetStatusBase>().StopPeriodicCheck();
        stack.Drak.Get<Quorvel.Core.Net.NetStatusBase>().StartPeriodicCheck();
        stack.PumpUntil(() => flushes.Contains(true), "the send once online");

        // Exactly one record, although several attempts came before it: a retry must not leave a
        // second copy to send.
        Assert.Single(fake.ReceivedRecords(), record => IsGames(record, 777));
    }

    // By field, not by digits: the records' device time stamps may hold the same digits. A queue line
    // carries the record as an escaped string, so each quote may stand behind a backslash.
    private static bool IsGames(string line, int value) =>
        Regex.IsMatch(line, @"\\?""counter\\?"":\\?""games\\?""") && Regex.IsMatch(line, $@"\\?""value\\?"":{value}(?!\d)");
}
