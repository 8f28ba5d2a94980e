/*
 * Checks how LogService treats calls made before sign-in and which calls it refuses. Entries and
 * metrics wait in separate queues, entries also in the recording storage, until the scripted
 * client raises readiness with a user signed in; the results of that flush then arrive through
 * QueuedLogResultsReceived and are gathered in one list. The storage's call list shows which
 * stored batches were begun and ended. The fake server is shared by the class, and each new LogRig
 * clears its recorded requests, so tests can assert exact counts.
 */
using Kit.Tests.Core;
using Kit.Tests.Net.Services;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Log;
using ServiceFake;
using static Kit.Tests.Services.Log.LogRig;

namespace Kit.Tests.Services.Log;

/// <summary>The log service before sign-in: its bounded queues, the flush on readiness, the checks of every call.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class LogServiceQueueTests : IClassFixture<FakeServerFixture>, IDisposable
{
    private const string Prefix = "/log/v1/app/" + ServiceRig.AppId;
    private const string Metrics = Prefix + "/perf/sn/47/client/3/metrics";

    private readonly LogRig rig;
    /// <summary>
    /// Holds results of the flush only. A caller whose entry was queued got its own result long
    /// before.
    /// </summary>
    private readonly List<LogBatchResult> flushed = [];

    public LogServiceQueueTests(FakeServerFixture fixture)
    {
        rig = new LogRig(fixture.Server);
        // Subscribed before a test logs anything, so no flush result can be missed.
        rig.Log.QueuedLogResultsReceived += (_, e) => flushed.Add(e.Result);
    }

    public void Dispose() => rig.Dispose();

    private static LogEntry Entry(int n) => new("info", Fields(("n", (long)n)));

    [Fact]
    public void Before_sign_in_256_entries_are_queued_and_stored_and_the_257th_is_refused()
    {
        for (var n = 0; n < 256; n++)
        {
            // Success here means queued, not sent; no request has been made by the end of the
            // test.
            Assert.True(ServiceRig.Done(rig.Log.Log("info", Fields(("n", (long)n)))).IsSuccessful);
        }

        var refused = ServiceRig.Done(rig.Log.Log("info", Fields(("n", 256L))));

        Assert.Equal("Too many log entries are queued", refused.ErrorInfo!.Message);
        Assert.Equal(256, rig.QueueStorage.Stored.Count);
        // Numbering starts at 0, so the last stored entry is 255; the refused 256 never reached
        // the storage.
        Assert.Equal("{\"n\":255},info", rig.QueueStorage.Stored[^1].SerializeData());
        Assert.Empty(rig.Fake.Requests);
    }

    [Fact]
    public void A_batch_that_would_pass_256_entries_is_refused_whole()
    {
        var first = ServiceRig.Done(rig.Log.Log(Enumerable.Range(0, 250).Select(Entry), null));
        // 250 + 10 would make 260, so the whole batch is refused, although six of its entries
        // would fit. The next batch of six brings the queue to exactly 256, which also shows that
        // the refused one took up no room.
        var tooMany = ServiceRig.Done(rig.Log.Log(Enumerable.Range(250, 10).Select(Entry), null));
        var fits = ServiceRig.Done(rig.Log.Log(Enumerable.Range(250, 6).Select(Entry), null));

        Assert.Equal(250, first.EntryResults!.Count(result => result.IsSuccessful));
        Assert.Equal("Too many log entries are queued", tooMany.ErrorInfo!.Message);
        Assert.Equal(6, fits.EntryResults!.Count);
        Assert.Equal(256, rig.QueueStorage.Stored.Count);
        Assert.Equal("Too many log entries are queued", ServiceRig.Done(rig.Log.Log("info", Fields(("n", 0L)))).ErrorInfo!.Message);
    }

    [Fact]
    public void Metrics_queue_up_to_256_in_memory_only()
    {
        for (var n = 0; n < 250; n++)
        {
            Assert.True(ServiceRig.Done(rig.Log.LogPerformance(new PerformanceMetricLevelUp())).IsSuccessful);
        }

        // 250 + 7 is one too many, 250 + 6 fits exactly. Single metrics and batches count against
        // the same limit.
        var tooMany = ServiceRig.Done(rig.Log.LogPerformance(Enumerable.Range(0, 7).Select(_ => (IPerformanceMetric)new PerformanceMetricLobby())));
        var fits = ServiceRig.Done(rig.Log.LogPerformance(Enumerable.Range(0, 6).Select(_ => (IPerformanceMetric)new PerformanceMetricLobby())));
        var single = ServiceRig.Done(rig.Log.LogPerformance(new PerformanceMetricLevelUp()));

        Assert.Equal("Too many performance metrics are queued", tooMany.ErrorInfo!.Message);
        Assert.Equal(6, fits.EntryResults!.Count);
        Assert.Equal("Too many performance metrics are queued", single.ErrorInfo!.Message);
        // Unlike entries, queued metrics are not written to the storage.
        Assert.Empty(rig.QueueStorage.Stored);
    }

    [Fact]
    public void Readiness_without_a_user_keeps_the_queues_and_a_signed_in_readiness_sends_entries_then_metrics_once()
    {
        rig.Log.Log("warn", Fields(("a", 1L)));
        rig.Log.Log([Entry(2)], Fields(("DeviceOS", "Android")));
        rig.Log.LogPerformance(new PerformanceMetricLevelUp { LevelId = "1" });
        // Three queued calls of different kinds share one subscription to the client's readiness.
        Assert.Equal(1, rig.Client_.ReadySubscribers);

        rig.Client_.SignedIn = false;
        // Readiness without a user must not use up the subscription, or the queues would never be
        // sent after a later sign-in.
        rig.Client_.RaiseReady();
        Assert.Equal(1, rig.Client_.ReadySubscribers);
        Assert.Empty(rig.Fake.Requests);

        var sent = new List<string>();
        rig.Log.BeginLogBatch += (_, e) => sent.Add(e.MethodName);
        rig.Client_.SignedIn = null;
        rig.SignIn();
        rig.Client_.RaiseReady();
        // Entries and metrics are separate requests, so two results are due. The requests need
        // engine frames to finish, hence the pumping.
        rig.PumpUntil(() => flushed.Count == 2);

        // Both go out in that order; the fake may take them in either, over two connections.
        Assert.Equal(["LogService.Log(entries)", "LogService.LogPerformance(metrics)"], sent);
        Assert.Equal(2, rig.Fake.RequestCount);
        // Entries from a single call and from a batch leave in one request, each with its level
        // moved into its JSON object. The batch modifiers given while queueing are not in the
        // body.
        Assert.Equal("{\"data\":[{\"a\":1,\"level\":\"warn\"},{\"n\":2,\"level\":\"info\"}]}", rig.Last(Prefix + "/levels").BodyText);
        Assert.Equal("{\"data\":[{\"levelId\":\"1\",\"timestamp\":null,\"metric\":\"level_up\"}]}", rig.Last(Metrics).BodyText);
        // The flag is read before the outcome, so it shows what the service did and not a check
        // made by the test.
        Assert.All(flushed, result => Assert.True(result.IsErrorChecked && result.PeekSuccessful()));
        Assert.Equal(0, rig.Client_.ReadySubscribers);
        Assert.Equal(["Store {\"a\":1},warn", "Store {\"n\":2},info", "BeginBatch 0", "EndBatch 0"], rig.QueueStorage.Calls);

        // A second readiness finds no subscriber, so nothing is sent twice.
        rig.Client_.RaiseReady();
        Assert.Equal(2, rig.Fake.RequestCount);
    }

    [Fact]
    public void A_flush_that_fails_as_a_whole_is_reported_and_leaves_its_entries_stored_for_the_next_start()
    {
        rig.Log.Log("info", Fields(("a", 1L)));
        rig.Fake.Script("POST", Prefix + "/levels", FakeReply.Status(503));

        rig.SignIn();
        rig.Client_.RaiseReady();
        rig.PumpUntil(() => flushed.Count == 1);

        Assert.Equal("Internal error occurred.", flushed[0].ErrorInfo!.Message);
        // The missing EndBatch is the point: a batch that was begun but not ended keeps its
        // entries in the storage.
        Assert.Equal(["Store {\"a\":1},info", "BeginBatch 0"], rig.QueueStorage.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cancelled_or_faulted_flush_reports_nothing_and_ends_no_stored_batch(bool cancelled)
    {
        rig.Log.Log("info", Fields(("a", 1L)));
        // The answer is a task that has already ended, so no frames are pumped before the
        // assertions.
        rig.Client_.Answer = _ => cancelled
            ? Task.FromCanceled<ServiceClientResult<Dictionary<string, object?>>>(new CancellationToken(true))
            : Task.FromException<ServiceClientResult<Dictionary<string, object?>>>(new IOException("gone"));

        rig.SignIn();
        rig.Client_.RaiseReady();

        Assert.Empty(flushed);
        Assert.Equal(["Store {\"a\":1},info", "BeginBatch 0"], rig.QueueStorage.Calls);
        // The subscription is dropped even though the flush failed.
        Assert.Equal(0, rig.Client_.ReadySubscribers);
    }

    [Fact]
    public void With_queues_disabled_entries_are_posted_before_sign_in()
    {
        // Skips the queue, so this call really goes over HTTP and has to be awaited.
        rig.Log.QueuesDisabled = true;

        var result = rig.Await(rig.Log.Log("info", Fields(("a", 1L))));

        Assert.True(result.IsSuccessful, result.ToString());
        // A single entry has a route of its own with the level in the path, while batches go to
        // /levels.
        Assert.Equal(1, rig.RequestsTo(Prefix + "/level/info"));
        Assert.Empty(rig.QueueStorage.Calls);
    }

    [Fact]
    public void A_disposed_service_refuses_every_call_stops_listening_and_never_sends_its_queue()
    {
        // Queued before the disposal, so the readiness raised below would have something to send
        // if the service still listened.
        rig.Log.Log("info", Fields(("a", 1L)));
        rig.Log.Dispose();
        rig.SignIn();
        rig.Client_.RaiseReady();

        const string disposed = "Precondition Failed! Statement is not false. disposed";
        Assert.True(rig.Log.IsDisposed);
        Assert.Equal(0, rig.Client_.ReadySubscribers);
        Assert.Equal(disposed, ServiceRig.Done(rig.Log.Log("info", Fields(("a", 1L)))).ErrorInfo!.Message);
        Assert.Equal(disposed, ServiceRig.Done(rig.Log.Log([Entry(1)], null)).ErrorInfo!.Message);
        Assert.Equal(disposed, ServiceRig.Done(rig.Log.LogPerformance(new PerformanceMetricLobby())).ErrorInfo!.Message);
        Assert.Equal(disposed, ServiceRig.Done(rig.Log.LogPerformance([])).ErrorInfo!.Message);
        Assert.Empty(rig.Fake.Requests);
    }

    /// <summary>
    /// Each row holds a level, the fields and the expected message. The last row breaks two rules
    /// and gets both messages, joined by a semicolon and a line break, so checking does not stop at
    /// the first failure.
    /// </summary>
    public static TheoryData<string?, Dictionary<string, object?>?, string> RefusedEntries => new()
    {
        { null, Fields(("a", 1L)), "Precondition Failed! Statement is not true. !string.IsNullOrEmpty(level)" },
        { "", Fields(("a", 1L)), "Precondition Failed! Statement is not true. !string.IsNullOrEmpty(level)" },
        { "info", null, "Precondition Failed! Object is null when it's supposed to be not null. entry" },
        { "info", Fields(), "Precondition Failed! Statement is not true. entry.Count > 0" },
        { "in,fo", Fields(("a", 1L)), "Precondition Failed! Statement is not true. !level.Contains(',')" },
        { null, null, "Precondition Failed! Statement is not true. !string.IsNullOrEmpty(level);\nPrecondition Failed! Object is null when it's supposed to be not null. entry" },
    };

    [Theory]
    [MemberData(nameof(RefusedEntries))]
    public void An_entry_without_a_level_fields_or_a_storable_level_is_refused_with_the_collected_checks(string? level, Dictionary<string, object?>? entry, string message)
    {
        var result = ServiceRig.Done(rig.Log.Log(level, entry));

        Assert.Equal(message, result.ErrorInfo!.Message);
        // The checks come before queueing, so a refused entry leaves no trace in the storage.
        Assert.Empty(rig.QueueStorage.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_batch_refuses_an_entry_whose_level_cannot_be_stored_alone_and_takes_the_others(bool signedIn)
    {
        if (signedIn)
        {
            rig.SignIn();
        }

        // Refused and accepted entries are mixed so that each result can be matched to its entry
        // by position. A level of two dots is refused because a level can become a path segment,
        // where dots would change the address.
        var result = rig.Await(rig.Log.Log([Entry(1), new LogEntry("a,b", Fields(("x", 1L))), null!, new LogEntry("..", Fields(("y", 1L))), Entry(2)], null));

        Assert.True(result.IsSuccessful, result.ToString());
        // An empty text stands for success. The batch as a whole succeeds even though three of its
        // five entries were refused.
        Assert.Equal(
            [
                "",
                "Precondition Failed! Statement is not true. !level.Contains(',')",
                "Precondition Failed! Object is null when it's supposed to be not null. entry",
                "Precondition Failed! Statement is not true. level is not \".\" or \"..\"",
                "",
            ],
            result.EntryResults!.Select(entry => entry.IsSuccessful ? "" : entry.ErrorInfo!.Message));
        // The results are the same in both cases; only the destination of the two accepted entries
        // differs, a request when signed in and the storage when not.
        if (signedIn)
        {
            Assert.Equal("{\"data\":[{\"n\":1,\"level\":\"info\"},{\"n\":2,\"level\":\"info\"}]}", rig.Last(Prefix + "/levels").BodyText);
            Assert.Empty(rig.QueueStorage.Calls);
        }
        else
        {
            Assert.Equal(["Store {\"n\":1},info", "Store {\"n\":2},info"], rig.QueueStorage.Calls);
            Assert.Empty(rig.Fake.Requests);
        }
    }

    [Fact]
    public void A_batch_of_only_refused_entries_sends_nothing_and_no_list_is_refused_whole()
    {
        rig.SignIn();

        var result = rig.Await(rig.Log.Log([new LogEntry("a,b", Fields(("x", 1L)))], null));

        Assert.Equal([false], result.EntryResults!.Select(entry => entry.IsSuccessful));
        // The cast picks the batch overload, since a bare null would also fit the one that takes a
        // level. A null list fails as a whole and has no results per entry.
        Assert.Equal("Precondition Failed! Object is null when it's supposed to be not null. entries", ServiceRig.Done(rig.Log.Log((IEnumerable<LogEntry>?)null, null)).ErrorInfo!.Message);
        Assert.Empty(rig.Fake.Requests);
        Assert.Empty(rig.QueueStorage.Calls);
    }
}
