/*
 * Exercises a batching front whose inner service is the rig's own log service, so a refusal can be
 * checked at both layers. The constructor signs the rig in and builds the front on a manual heart
 * beat. PumpUntil is what pumps that beat, while Done only awaits a task through the rig. Calls
 * the front drops are collected in a shared list, which the delivery test expects to stay empty.
 */
using Kit.Tests.Core;
using Kit.Tests.Net.Services;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Log;
using ServiceFake;

namespace Kit.Tests.Services.Log;

/// <summary>
/// One bad entry costs only itself, a name cannot change the request path, and what the caller does with its
/// dictionary after logging does not change what is sent: the batching front over the HTTP service, signed in,
/// against the fake.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class RemoteLogEntryChecksTests : IClassFixture<FakeServerFixture>, IDisposable
{
    private readonly LogRig rig;
    private readonly ManualHeartBeat heartBeat = new();
    private readonly BatchedLogService front;
    private readonly List<LogEntryDroppedEventArgs> dropped = [];

    public RemoteLogEntryChecksTests(FakeServerFixture fixture)
    {
        rig = new LogRig(fixture.Server);
        rig.SignIn();
        var settings = new BatcherSettings(1000, 16, 100, 0, 3, false);
        // Both storage arguments are null, so the front has no job files here.
        front = new BatchedLogService(rig.Log, heartBeat, settings, settings, null, null, null);
        front.OnCallDropped += (_, e) => dropped.Add(e);
    }

    public void Dispose()
    {
        // The front goes first because it was built on the heart beat and the rig's log service.
        front.Dispose();
        heartBeat.Dispose();
        rig.Dispose();
    }

    [Fact]
    public void An_entry_whose_fields_cannot_be_written_is_refused_alone_and_the_others_arrive()
    {
        // A dictionary that contains itself has no finite JSON form, so its entry cannot be
        // serialized.
        var loop = new Dictionary<string, object?> { ["m"] = "loop" };
        loop["self"] = loop;

        var single = Done(front.Log("error", loop));
        var batch = Done(front.Log([new LogEntry("info", Fields(0)), new LogEntry("info", loop), new LogEntry("info", Fields(1))], null));
        // The batch above used numbers 0 and 1; these eight bring the accepted entries to ten, 0
        // to 9.
        for (var n = 2; n < 10; n++)
        {
            front.Log("info", Fields(n));
        }

        // Stopping on a drop as well lets the assertion below report it, instead of waiting for
        // entries that will not come.
        PumpUntil(() => rig.Routes.Entries.Count >= 10 || dropped.Count > 0);

        Assert.False(single.IsSuccessful);
        Assert.Equal([true, false, true], batch.EntryResults!.Select(result => result.IsSuccessful));
        Assert.Empty(dropped);
        // Sorting leaves the arrival order unchecked, but a missing or repeated number still
        // fails.
        Assert.Equal(Enumerable.Range(0, 10).Select(n => (long)n), rig.Routes.Entries.Select(entry => entry.GetProperty("n").GetInt64()).Order());
    }

    [Fact]
    public void The_fields_are_sent_as_they_were_when_logged()
    {
        var fields = Fields(7);
        front.Log("info", fields);
        // The heart beat has not been pumped yet, so a front that kept only a reference to the
        // dictionary would send 8 and the late field.
        fields["n"] = 8L;
        fields["late"] = "added after logging";

        PumpUntil(() => rig.Routes.Entries.Count >= 1);

        var sent = Assert.Single(rig.Routes.Entries);
        Assert.Equal(7, sent.GetProperty("n").GetInt64());
        Assert.False(sent.TryGetProperty("late", out _));
    }

    /// <summary>
    /// Empty and dot names alter the segments of a path. The others hold a line break or control
    /// character; a queue file keeps one entry per line, so "in\nfo" written raw would split its
    /// entry in two.
    /// </summary>
    public static TheoryData<string> BadLevels => new() { "", ".", "..", "in\nfo", "in\rfo", "a\u0001b", "a\u2028b" };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_level_that_would_change_the_path_or_break_its_queue_line_is_refused(string level)
    {
        Assert.False(Done(front.Log(level, Fields(1))).IsSuccessful);
        Assert.False(Done(front.Log([new LogEntry(level, Fields(2))], null)).EntryResults!.Single().IsSuccessful);
        Assert.False(Done(rig.Log.Log(level, Fields(3))).IsSuccessful);
        Assert.Equal(0, front.PendingEntries);
        Assert.Empty(rig.Fake.RequestsTo("POST", rig.Routes.LevelPath(level)));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    public void A_metric_name_that_would_change_the_path_is_refused(string name)
    {
        var metric = new NamedMetric(name);

        Assert.False(Done(front.LogPerformance(metric)).IsSuccessful);
        Assert.False(Done(front.LogPerformance([metric])).EntryResults!.Single().IsSuccessful);
        Assert.False(Done(rig.Log.LogPerformance(metric)).IsSuccessful);
        // The inner service's batch is judged as a whole, the front's batch above by its one entry
        // result.
        Assert.False(Done(rig.Log.LogPerformance([metric])).IsSuccessful);
        Assert.Empty(rig.Fake.Requests);
    }

    private T Done<T>(Task<T> task) => rig.Await(task);

    private static Dictionary<string, object?> Fields(long n) => new() { ["n"] = n, ["text"] = "entry" };

    private void PumpUntil(Func<bool> done)
    {
        rig.PumpUntil(() =>
        {
            heartBeat.Pump();
            return done();
        });
    }

    /// <summary>
    /// The payload is an ordinary one, which leaves the name as the ground for refusal.
    /// </summary>
    private sealed class NamedMetric(string name) : IPerformanceMetric
    {
        public string Metric => name;

        public Dictionary<string, object?> ToJson() => new() { ["v"] = "1" };
    }
}
