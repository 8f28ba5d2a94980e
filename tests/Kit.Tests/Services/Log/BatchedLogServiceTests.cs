/*
 * Exercises BatchedLogService through a FrontRig, whose clock, heartbeat and main thread move only
 * when the test says so. The usual path is Open, Log, Tick to send what is waiting, then an answer
 * to the batch that ScriptedInnerService captured, by Deliver, Completion or AutoAnswer. The
 * outcome is read in three places: the batches sent, the lines still in the job files, and the
 * drops collected in rig.Dropped. Anything the front reads while it is constructed, such as
 * preferences and leftover files, must be in place before Open. Restart swaps rig.Inner, so batch
 * indexes start at zero again.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Log;
using static Kit.Tests.Services.Log.FrontRig;

namespace Kit.Tests.Services.Log;

/// <summary>
/// The batching front: entries in job files until the back end has them, retries of whole batches and of
/// single rejected entries, the modifier cache, drop reports, replay and disposal.
/// </summary>
public sealed class BatchedLogServiceTests : IDisposable
{
    private FrontRig rig = new();

    public void Dispose() => rig.Dispose();

    private static T Done<T>(Task<T> task) => Kit.Tests.Net.Services.ServiceRig.Done(task);

    /// <summary>
    /// Replaces the default rig for tests that need other limits. The old one is disposed first,
    /// which deletes its temporary folder, since Dispose only reaches the current rig. Call it
    /// before Open, or the front in hand belongs to a disposed rig.
    /// </summary>
    private FrontRig Use(FrontRig other)
    {
        rig.Dispose();
        rig = other;
        return other;
    }

    [Fact]
    public void Entries_wait_in_the_log_file_until_their_batch_is_delivered()
    {
        var front = rig.Open();

        Assert.True(Done(front.Log("info", new Dictionary<string, object?> { ["m"] = "a" })).IsSuccessful);
        front.Log([Entry("b", "warn")], null);
        // Logging only stores and queues; a batch leaves on a heartbeat.
        Assert.Empty(rig.Inner.Batches);
        Assert.Equal([Line("a"), Line("b", "warn")], rig.LogLines());

        rig.Tick();
        Assert.Equal([Line("a"), Line("b", "warn")], rig.Inner.Last.Lines);
        // Sending does not remove the lines. They go only once the back end has answered, so a
        // crash in between loses nothing that was stored.
        Assert.Equal([Line("a"), Line("b", "warn")], rig.LogLines());

        rig.Inner.Last.Deliver();
        Assert.Empty(rig.LogLines());
        Assert.Equal(0, front.PendingEntries);
        Assert.Empty(rig.Dropped);
    }

    [Fact]
    public void Ending_one_batch_keeps_the_lines_of_entries_still_in_flight_or_waiting()
    {
        // With two entries a batch and two batches at a time, one tick sends a,b and c,d, while e
        // waits for a free slot.
        Use(new FrontRig(maxBatchSize: 2, maxConcurrentBatches: 2));
        var front = rig.Open();
        foreach (var text in new[] { "a", "b", "c", "d", "e" })
        {
            front.Log([Entry(text)], null);
        }

        rig.Tick();
        Assert.Equal(2, rig.Inner.Batches.Count);

        rig.Inner.Batches[0].Deliver();
        // c and d are still unanswered and e is unsent, so only the lines of a and b may go.
        Assert.Equal([Line("c"), Line("d"), Line("e")], rig.LogLines());

        // A stop now, before the second batch is answered: what is not delivered comes back.
        rig.Restart();
        rig.Tick();
        Assert.Equal([Line("c"), Line("d")], rig.Inner.Batches[0].Lines);
        Assert.Equal([Line("e")], rig.Inner.Batches[1].Lines);
    }

    // A whole-batch failure waits 5 s, doubling to 5 minutes; only the retries after a 5-minute wait count,
    // so the package's 3 retries give up after the tenth send, 25 minutes after the first.
    private static readonly double[] FailureWaits = [5, 10, 20, 40, 80, 160, 300, 300, 300, 300];

    [Fact]
    public void A_batch_refused_as_a_whole_waits_doubling_waits_and_is_dropped_after_three_retries_at_the_longest()
    {
        var front = rig.Open();
        rig.Inner.AutoAnswer = _ => ScriptedInnerService.Refused();
        front.Log([Entry("a"), Entry("b")], null);

        // Nothing has been sent yet, so the helper sees all the sends, the first one included.
        var (sendTimes, droppedAt) = SendsUntilDropped();

        // Ten waits match ten sends: nine lie between sends, and the last runs from the tenth send
        // to the drop.
        Assert.Equal(FailureWaits.Length, sendTimes.Count);
        for (var i = 1; i < sendTimes.Count; i++)
        {
            // The clock moves in whole seconds and a send may need a further tick, hence the two
            // seconds of slack above each wait.
            Assert.InRange((sendTimes[i] - sendTimes[i - 1]).TotalSeconds, FailureWaits[i - 1], FailureWaits[i - 1] + 2);
        }

        Assert.InRange((droppedAt - sendTimes[^1]).TotalSeconds, FailureWaits[^1], FailureWaits[^1] + 2);
        Assert.True(droppedAt - sendTimes[0] >= TimeSpan.FromMinutes(10));
        Assert.Equal(
            [(Line("a"), LogEntryDroppedCause.MaxRetriesReached), (Line("b"), LogEntryDroppedCause.MaxRetriesReached)],
            rig.Dropped.Select(drop => (drop.DroppedCall.SerializeData(), drop.Cause)));
        Assert.All(rig.Dropped, drop => Assert.Null(drop.CancelReason));
        Assert.Empty(rig.LogLines());

        // Even past the longest wait nothing is sent again, so the dropped batch has really left
        // the queue.
        rig.ReleaseBackOff();
        rig.Tick();
        Assert.Equal(FailureWaits.Length, rig.Inner.Batches.Count);
    }

    public static TheoryData<string> BrokenSends => ["cancelled", "faulted", "thrown", "no task"];

    [Theory]
    [MemberData(nameof(BrokenSends))]
    public void A_cancelled_or_faulted_send_is_retried_like_a_refused_batch_with_its_entries_kept(string how)
    {
        var front = rig.Open();
        // The four ways a send can break without a proper answer. The last arm, reached by "no
        // task", gives a completed task whose result is null.
        rig.Inner.AutoAnswer = _ => how switch
        {
            "cancelled" => Task.FromCanceled<LogBatchResult>(new CancellationToken(true)),
            "faulted" => Task.FromException<LogBatchResult>(new IOException("gone")),
            "thrown" => throw new InvalidOperationException("broken"),
            _ => Task.FromResult<LogBatchResult>(null!),
        };
        front.Log([Entry("a")], null);

        rig.Tick();
        Assert.Equal([Line("a")], rig.LogLines());
        Assert.Empty(rig.Dropped);

        // The first send already happened in the Tick above; the helper counts it, so the total is
        // again ten.
        var (sendTimes, _) = SendsUntilDropped();
        Assert.Equal(FailureWaits.Length, sendTimes.Count);
        Assert.Equal(LogEntryDroppedCause.MaxRetriesReached, Assert.Single(rig.Dropped).Cause);
        Assert.Empty(rig.LogLines());
    }

    [Fact]
    public void Batches_that_fail_together_are_kept_together_and_a_new_one_waits_with_them_untried()
    {
        // One entry a batch gives three batches in flight, and the fourth slot stays free. That d
        // is not sent later is therefore due to the back-off, not to the limit.
        Use(new FrontRig(maxBatchSize: 1, maxConcurrentBatches: 4));
        var front = rig.Open();
        front.Log([Entry("a"), Entry("b"), Entry("c")], null);
        rig.Tick();
        Assert.Equal(3, rig.Inner.Batches.Count);
        foreach (var batch in rig.Inner.Batches)
        {
            batch.Completion.SetResult(Done(ScriptedInnerService.Refused()));
        }

        front.Log([Entry("d")], null);
        // One second is short of the first wait of 5 s, so neither the failed batches nor d may go
        // out.
        rig.Wait(1);
        Assert.Equal(3, rig.Inner.Batches.Count);

        // Three failures together count as one step. Were each to double the wait, it would stand
        // at 20 s and nothing would go out here.
        rig.Wait(BatchedLogService.FirstFailureBackOff.TotalSeconds);
        rig.Tick();
        // Sorted before comparing, because the order among the released batches is not part of the
        // check.
        Assert.Equal([Line("a"), Line("b"), Line("c"), Line("d")], rig.Inner.Batches.Skip(3).SelectMany(batch => batch.Lines).Order(StringComparer.Ordinal));

        // Any answer ends the failing run: the next failure waits the first step again.
        foreach (var batch in rig.Inner.Batches.Skip(3).ToList())
        {
            batch.Deliver();
        }

        front.Log([Entry("e")], null);
        rig.Tick();
        rig.Inner.Last.Completion.SetResult(Done(ScriptedInnerService.Refused()));
        var failedAt = rig.Now;
        var sends = rig.Inner.Batches.Count;
        // Ends at the next send. The ten-minute cap keeps a front that never retries from hanging
        // the test, and the range check below then fails.
        while (rig.Inner.Batches.Count == sends && rig.Now - failedAt < TimeSpan.FromMinutes(10))
        {
            rig.Wait(1);
        }

        Assert.InRange((rig.Now - failedAt).TotalSeconds, BatchedLogService.FirstFailureBackOff.TotalSeconds, BatchedLogService.FirstFailureBackOff.TotalSeconds + 2);
        Assert.Empty(rig.Dropped);
    }

    // Steps the clock a second a tick until the front gives its entries up: when each send went, and when the drop came.
    private (List<DateTime> SendTimes, DateTime DroppedAt) SendsUntilDropped()
    {
        // If a batch went out before the call, its send time is taken to be now, so the clock must
        // not have moved since then.
        var sendTimes = rig.Inner.Batches.Count > 0 ? new List<DateTime> { rig.Now } : [];
        // An hour of one-second ticks is well beyond the 25 minutes a drop takes, so the loop ends
        // even if the drop never comes.
        for (var tick = 0; tick < 60 * 60 && rig.Dropped.Count == 0; tick++)
        {
            var before = rig.Inner.Batches.Count;
            rig.Wait(1);
            if (rig.Inner.Batches.Count > before)
            {
                sendTimes.Add(rig.Now);
            }

            if (rig.Dropped.Count == 0)
            {
                // As long as the entries are not given up, their lines have to stay on disk.
                Assert.NotEmpty(rig.LogLines());
            }
        }

        return (sendTimes, rig.Now);
    }

    [Fact]
    public void An_entry_rejected_by_the_back_end_is_stored_once_and_retried_alone_until_its_own_retries_are_spent()
    {
        var front = rig.Open();
        front.Log([Entry("a"), Entry("b"), Entry("c")], null);

        rig.Tick();
        // The number is a position in the batch: 1 rejects b, while a and c count as delivered.
        rig.Inner.Last.Deliver(rejected: 1);
        Assert.Equal([Line("b")], rig.LogLines());

        // The rejected entry goes back in front of newer ones, so it is at position 0 each time.
        // One first send and three retries make four rejections, and the drop comes with the
        // fourth. No clock step is needed, as a single rejected entry does not start the back-off.
        for (var retry = 1; retry <= 3; retry++)
        {
            front.Log([Entry("new" + retry)], null);
            rig.Tick();
            Assert.Equal([Line("b"), Line("new" + retry)], rig.Inner.Last.Lines);
            rig.Inner.Last.Deliver(rejected: 0);
            Assert.Equal(retry == 3 ? 1 : 0, rig.Dropped.Count);
        }

        var dropped = Assert.Single(rig.Dropped);
        Assert.Equal(LogEntryDroppedCause.MaxRetriesReached, dropped.Cause);
        Assert.Equal(Line("b"), dropped.DroppedCall.SerializeData());
        Assert.Empty(rig.LogLines());
        Assert.Equal(0, front.PendingEntries);
    }

    [Fact]
    public void A_rejected_entry_comes_back_after_a_restart_before_it_was_sent_again()
    {
        var front = rig.Open();
        front.Log([Entry("a"), Entry("b")], null);
        rig.Tick();
        rig.Inner.Last.Deliver(rejected: 1);

        // The rejected b is waiting only in the batcher and in its file line; the new front can
        // know of it from the file alone.
        rig.Restart();
        rig.Tick();

        Assert.Equal([Line("b")], Assert.Single(rig.Inner.Batches).Lines);
    }

    [Fact]
    public void Entries_a_reply_does_not_answer_for_are_not_taken_as_delivered()
    {
        var front = rig.Open();
        front.Log([Entry("a"), Entry("b")], null);
        rig.Tick();

        // One result for two entries. Results are matched by position, so a is done and b goes out
        // again on the next tick.
        rig.Inner.Last.Completion.SetResult(new LogBatchResult([Result.Success()]));
        rig.Tick();

        Assert.Equal([Line("b")], rig.Inner.Last.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Modifiers_of_batches_given_before_a_send_reach_the_next_batch_together_and_are_cleared_after_it(bool withPreferences)
    {
        var preferences = new InMemoryPreferences();
        rig.Preferences = withPreferences ? preferences : null;
        var front = rig.Open();

        front.Log([Entry("a")], new Dictionary<string, object?> { ["a"] = 1L });
        front.Log([Entry("b")], new Dictionary<string, object?> { ["b"] = 2L });
        // Both calls merge into one stored object. In the run without preferences the front never
        // gets this instance, so its key stays empty.
        Assert.Equal(withPreferences ? "{\"a\":1,\"b\":2}" : string.Empty, preferences.GetString(BatchedLogService.BatchModifiersPreferencesKey));

        rig.Tick();
        Assert.Equal(new Dictionary<string, object?> { ["a"] = 1L, ["b"] = 2L }, rig.Inner.Last.Modifiers);
        // The cache is emptied when the batch is sent, not when it is delivered; from then on the
        // batch carries its own modifiers.
        Assert.Equal(withPreferences ? "{}" : string.Empty, preferences.GetString(BatchedLogService.BatchModifiersPreferencesKey));

        rig.Inner.Last.Deliver();
        front.Log([Entry("c")], null);
        rig.Tick();
        Assert.Empty(rig.Inner.Last.Modifiers!);
    }

    [Fact]
    public void Stored_modifiers_are_loaded_at_construction()
    {
        rig.Preferences = new InMemoryPreferences();
        // Has to be set before Open, as the front reads the key only while it is constructed.
        rig.Preferences.SetString(BatchedLogService.BatchModifiersPreferencesKey, "{\"DeviceOS\":\"Android\"}");
        var front = rig.Open();

        front.Log("info", new Dictionary<string, object?> { ["m"] = "a" });
        rig.Tick();

        Assert.Equal(new Dictionary<string, object?> { ["DeviceOS"] = "Android" }, rig.Inner.Last.Modifiers);
    }

    [Fact]
    public void Stored_modifiers_with_a_broken_escape_are_none_and_the_front_still_starts()
    {
        rig.Preferences = new InMemoryPreferences();
        // G is not a hex digit, so the text is not valid JSON. The front then starts with empty
        // modifiers instead of throwing from its constructor.
        rig.Preferences.SetString(BatchedLogService.BatchModifiersPreferencesKey, "{\"DeviceOS\":\"\\u12G4\"}");
        var front = rig.Open();

        front.Log("info", new Dictionary<string, object?> { ["m"] = "a" });
        rig.Tick();

        Assert.Empty(rig.Inner.Last.Modifiers!);
    }

    [Fact]
    public void A_retried_batch_keeps_the_modifiers_it_was_first_sent_with()
    {
        var front = rig.Open();
        front.Log([Entry("a")], new Dictionary<string, object?> { ["DeviceOS"] = "Android", ["DeviceModel"] = "M1" });
        rig.Tick();
        rig.Inner.Last.Completion.SetResult(Done(ScriptedInnerService.Refused()));

        front.Log([Entry("b")], new Dictionary<string, object?> { ["DeviceModel"] = "M2", ["Extra"] = true });
        rig.ReleaseBackOff();
        rig.Tick();

        Assert.Equal([Line("a"), Line("b")], rig.Inner.Last.Lines);
        // The retried batch and the newer modifiers merge key by key, and the first-sent value
        // wins a clash: DeviceModel stays M1, while Extra is added.
        Assert.Equal(new Dictionary<string, object?> { ["DeviceModel"] = "M1", ["Extra"] = true, ["DeviceOS"] = "Android" }, rig.Inner.Last.Modifiers);
    }

    [Fact]
    public void Entries_an_earlier_run_left_in_either_storage_are_replayed_at_construction_and_sent_with_the_next_batch()
    {
        // A stored line is the JSON data, a comma and the level, split at the last comma:
        // "[1,2],warn" gives the source [1,2] and the level warn. That source is an array, not an
        // object, so an error entry describing it is sent in its place.
        rig.Write(rig.LogDir, "LogCalls3.txt", Line("left"), "[1,2],warn");
        rig.Write(rig.QueueDir, "LogCalls0.txt", Line("queued", "debug"));

        rig.Open();
        rig.Tick();

        // The two storages replay side by side; each one's lines keep their order.
        string[] expected = [Line("left"), "{\"DeserializationError\":\"source = [1,2]; level = warn\"},error", Line("queued", "debug")];
        Assert.Equal(expected.Order(StringComparer.Ordinal), rig.Inner.Last.Lines.Order(StringComparer.Ordinal));
        Assert.Equal(expected[..2], rig.Inner.Last.Lines.Where(line => !line.Contains("queued", StringComparison.Ordinal)));

        // Each replayed line stays where it was, once, until the back end has its entry.
        Assert.Equal([Line("left"), "[1,2],warn"], rig.LogLines());
        Assert.Equal([Line("queued", "debug")], rig.QueueLines());
        rig.Inner.Last.Deliver();
        Assert.Empty(rig.LogLines());
        Assert.Empty(rig.QueueLines());
    }

    [Fact]
    public void Entries_whose_level_cannot_be_stored_are_refused_one_by_one_and_one_object_given_twice_is_two_entries()
    {
        var front = rig.Open();
        var twice = Entry("t");

        // Results line up with the input by position. A level with a comma, a null entry and an
        // empty level are refused, and the two valid entries still go through. A comma in the
        // level would make the stored line split in the wrong place.
        var result = Done(front.Log([twice, new LogEntry("a,b", new Dictionary<string, object?> { ["m"] = 1L }), null!, new LogEntry(string.Empty, new Dictionary<string, object?>()), twice], null));

        Assert.True(result.IsSuccessful);
        Assert.Equal([true, false, false, false, true], result.EntryResults!.Select(r => r.IsSuccessful));
        Assert.Equal("Precondition Failed! Statement is not true. !level.Contains(',')", result.EntryResults![1].ErrorInfo!.Message);
        Assert.Equal("Precondition Failed! Object is null when it's supposed to be not null. entry", result.EntryResults[2].ErrorInfo!.Message);
        rig.Tick();
        Assert.Equal([Line("t"), Line("t")], rig.Inner.Last.Lines);
        // The same object was logged twice, yet rejecting one of the two leaves exactly one line,
        // so the entries are not told apart by reference.
        rig.Inner.Last.Deliver(rejected: 1);
        Assert.Equal([Line("t")], rig.LogLines());
    }

    [Fact]
    public void A_full_queue_drops_its_oldest_entry_and_reports_it()
    {
        Use(new FrontRig(maxQueuedJobs: 2));
        var front = rig.Open();

        // With room for two, the arrival of c pushes out a, and the report is there before any
        // tick.
        front.Log([Entry("a"), Entry("b"), Entry("c")], null);

        var dropped = Assert.Single(rig.Dropped);
        Assert.Equal((Line("a"), LogEntryDroppedCause.QueueSizeExceeded, (string?)null), (dropped.DroppedCall.SerializeData(), dropped.Cause, dropped.CancelReason));
        rig.Tick();
        Assert.Equal([Line("b"), Line("c")], rig.Inner.Last.Lines);
    }

    /// <summary>
    /// Two reason texts are turned into their own causes and then not reported as text. Any other
    /// reason gives Canceled with the text passed on, and a null one gives Canceled with none.
    /// </summary>
    [Theory]
    [InlineData("CallsSentMaxFloodControl", LogEntryDroppedCause.CallsSentMaxFloodControl, null)]
    [InlineData("BatchesSentMaxFloodControl", LogEntryDroppedCause.BatchesSentMaxFloodControl, null)]
    [InlineData("too old", LogEntryDroppedCause.Canceled, "too old")]
    [InlineData(null, LogEntryDroppedCause.Canceled, null)]
    public void A_cancel_before_a_batch_is_reported_with_the_cause_its_reason_names(string? reason, LogEntryDroppedCause cause, string? reported)
    {
        var front = rig.Open();
        // The hook runs before the batch is sent, so cancelling job 0 takes only a out and b still
        // goes.
        front.EntryBatcher!.OnBeforeBatch += (_, e) =>
        {
            e.Jobs[0].IsCanceled = true;
            e.Jobs[0].CancelReason = reason;
        };
        front.Log([Entry("a"), Entry("b")], null);

        rig.Tick();

        var dropped = Assert.Single(rig.Dropped);
        Assert.Equal((Line("a"), cause, reported), (dropped.DroppedCall.SerializeData(), dropped.Cause, dropped.CancelReason));
        Assert.Equal([Line("b")], rig.Inner.Last.Lines);
        rig.Inner.Last.Deliver();
        // The cancelled entry's line is gone as well, so it would not be replayed by a later run.
        Assert.Empty(rig.LogLines());
    }

    [Fact]
    public void A_drop_cause_the_front_does_not_know_is_reported_as_canceled_for_an_unknown_reason()
    {
        var front = rig.Open();

        // The handler is called directly with a cause outside those it maps; the given reason "x"
        // is replaced by "unknown".
        front.HandleOnJobDropped(this, new JobDroppedEventArgs<LogEntry>(Entry("a"), (JobDroppedCause)9, "x"));

        var dropped = Assert.Single(rig.Dropped);
        Assert.Equal((LogEntryDroppedCause.Canceled, "unknown"), (dropped.Cause, dropped.CancelReason));
    }

    [Fact]
    public void Metrics_are_batched_in_memory_only_retried_when_a_batch_fails_and_dropped_without_a_report()
    {
        var front = rig.Open();
        rig.Inner.AutoAnswerMetrics = _ => Task.FromException<LogBatchResult>(new IOException("gone"));

        front.LogPerformance(new PerformanceMetricLobby());
        var batch = Done(front.LogPerformance([new PerformanceMetricLevelUp(), null!]));
        // Tick leaves the clock alone, so metrics are retried without a back-off. Four ticks cover
        // the first send and three retries, and the fifth shows that nothing follows.
        for (var tick = 0; tick < 5; tick++)
        {
            rig.Tick();
        }

        Assert.Equal([true, false], batch.EntryResults!.Select(result => result.IsSuccessful));
        Assert.Equal(4, rig.Inner.MetricBatches.Count);
        Assert.All(rig.Inner.MetricBatches, sent => Assert.Equal(2, sent.Metrics.Count));
        Assert.Empty(rig.Dropped);
        Assert.Empty(rig.LogLines());
        Assert.Empty(rig.Inner.Batches);
    }

    [Fact]
    public void A_full_storage_is_passed_on_and_the_entries_stay_in_the_batcher()
    {
        Use(new FrontRig(inMemory: true));
        var front = rig.Open();
        var full = new List<object?>();
        front.OnInsufficientFileStorage += (sender, e) => full.Add(sender);
        // Set only after Open, so that just the write of the new entry meets the full storage.
        rig.Memory!.StorageIsFull = true;

        front.Log("info", new Dictionary<string, object?> { ["m"] = "a" });
        rig.Settle();
        rig.Tick();

        Assert.NotEmpty(full);
        Assert.All(full, sender => Assert.Same(rig.LogStorage, sender));
        Assert.Equal([Line("a")], rig.Inner.Last.Lines);
    }

    [Fact]
    public void The_inner_services_events_reach_the_fronts_subscribers_with_the_inner_service_as_sender_until_disposal()
    {
        var front = rig.Open();
        var senders = new List<object?>();
        front.BeginLog += (sender, _) => senders.Add(sender);

        rig.Inner.RaiseBegin();
        front.Dispose();
        // Raised again after disposal to show that the front has unsubscribed: only the first
        // raise may be recorded.
        rig.Inner.RaiseBegin();

        Assert.Same(rig.Inner, Assert.Single(senders));
    }

    [Fact]
    public void Disposal_goes_inner_service_then_log_storage_then_queue_storage_and_leaves_undelivered_entries_stored()
    {
        var order = new List<string>();
        var logStorage = new RecordingJobStorage { Disposing = () => order.Add("log storage") };
        var queueStorage = new RecordingJobStorage { Disposing = () => order.Add("queue storage") };
        var inner = new ScriptedInnerService { Disposed = () => order.Add("inner") };
        var front = new BatchedLogService(inner, rig.HeartBeat, null, null, logStorage, queueStorage, null);
        front.Log("info", new Dictionary<string, object?> { ["m"] = "a" });

        front.Dispose();

        Assert.Equal(["inner", "log storage", "queue storage"], order);
        // EndBatch is what would remove stored entries, so its absence means the undelivered one
        // is kept for the next run.
        Assert.DoesNotContain(logStorage.Calls, call => call.StartsWith("EndBatch", StringComparison.Ordinal));
        Assert.Equal(["Init"], queueStorage.Calls.Take(1));
        const string disposed = "Precondition Failed! Statement is not false. disposed";
        // After disposal the calls return a failed result instead of throwing, even for an empty
        // metric list.
        Assert.Equal(disposed, Done(front.Log("info", new Dictionary<string, object?> { ["m"] = "a" })).ErrorInfo!.Message);
        Assert.Equal(disposed, Done(front.Log([Entry("a")], null)).ErrorInfo!.Message);
        Assert.Equal(disposed, Done(front.LogPerformance(new PerformanceMetricLobby())).ErrorInfo!.Message);
        Assert.Equal(disposed, Done(front.LogPerformance([])).ErrorInfo!.Message);
    }

    [Fact]
    public void A_front_without_a_service_or_heartbeat_refuses_every_call()
    {
        var front = new BatchedLogService(null, null, null, null, null, null, null);

        Assert.Equal(
            "Precondition Failed! Object is null when it's supposed to be not null. service",
            Done(front.Log("info", new Dictionary<string, object?> { ["m"] = "a" })).ErrorInfo!.Message);
        Assert.False(Done(front.Log([Entry("a")], null)).IsSuccessful);
        // Neither call has an assert; the test fails if one of them throws on a front that has
        // nothing to work with.
        front.Flush();
        front.Dispose();
    }
}
