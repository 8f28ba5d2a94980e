/*
 * Follows batches from the queue through the post to their outcome, using a fake client whose
 * replies are scripted per test and a store that logs its steps. LogCount or LogEvent queues
 * units, SendDue lets a due batch go, and RetryDue or ReleaseBackOff gets past the wait that
 * follows a failed send. The tests then read the send count, flushes, drops and disk contents
 * together, since a unit must end up sent, waiting or reported lost. Several tests keep a post
 * open with a TaskCompletionSource to look at the state while a batch is in flight.
 */
using Kit.Tests.Track.Support;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Batched;

/// <summary>A due batch: the online and session check, the queue file handed over and deleted, and the outcome.</summary>
public sealed class BatchedTrackServiceSendTests
{
    [Fact]
    public void A_batch_takes_its_queue_file_before_the_post_and_deletes_it_before_the_outcome_is_told()
    {
        using var rig = new TrackRig();
        var order = new List<string>();
        // The reply callback runs at the moment of the post, so the last store log entry it reads
        // shows what the store had done by then. The flush handler below takes the same reading at
        // the outcome.
        rig.Client.Reply(TrackServiceJson.EventsPath, () =>
        {
            order.Add("post after " + rig.Normal!.Log[^1]);
            return Task.FromResult(FakeServiceClient.Text("{\"batches\":1}"));
        });
        rig.Service.OnBatchFlush += (_, _) => order.Add("flush after " + rig.Normal!.Log[^1]);

        rig.Service.LogCount("games", 1);
        rig.SendDue();

        Assert.Equal(["post after Begin 0", "flush after End 0"], order);
        Assert.Empty(rig.Normal!.OnDisk);
        Assert.Equal([(true, false)], rig.Flushes);
    }

    [Fact]
    public void A_sent_classic_call_is_marked_as_having_gone_through_the_batched_service()
    {
        using var rig = new TrackRig();
        rig.Service.LogCount("games", 1);
        // The call is picked up before the send, because a successful send empties the file it is
        // read from.
        var call = rig.Normal!.Files[0].Single().TrackCall!;

        rig.SendDue();

        Assert.True(call.Tag.HasFlag(TrackCallTag.ProcessedThroughBatchedTrackService));
    }

    /// <summary>
    /// The first case is offline with a session, the second online without one; either lack alone
    /// must hold the batch back.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Offline_or_without_a_session_a_batch_goes_back_uncounted_and_stays_on_disk(bool online, bool signedIn)
    {
        using var rig = new TrackRig();
        rig.Net.IsOnline = online;
        if (!signedIn)
        {
            rig.Client.SetSession(null);
        }

        rig.Service.LogCount("games", 1);
        for (var i = 0; i < 10; i++)
        {
            rig.SendDue();
        }

        // An attempt that finds no way out waits an interval before the batch goes back: one every other tick here.
        Assert.Equal(0, rig.SendCount);
        Assert.DoesNotContain(rig.Normal!.Log, entry => entry.StartsWith("Begin", StringComparison.Ordinal));
        Assert.Single(rig.Normal.OnDisk);
        Assert.All(rig.Flushes, flush => Assert.False(flush.Success));
        Assert.Equal(5, rig.Flushes.Count);

        // None of those attempts used up a retry: six real failures are still needed to lose the unit.
        rig.Net.IsOnline = true;
        rig.Client.SignIn();
        rig.Client.Reply(TrackServiceJson.EventsPath, () => Task.FromResult(FakeServiceClient.Failure(retryable: true)));
        // Five offline flushes came before this. Had they counted as retries, the first real
        // failure would have been the sixth and dropped the unit, so an empty drop list after five
        // failures proves they did not.
        for (var i = 0; i < 5; i++)
        {
            rig.RetryDue();
        }

        Assert.Empty(rig.Dropped);
        rig.RetryDue();
        // The sixth failure alone shows no drop yet; the failed batch is held for its back-off,
        // and the unit is given up when that hold is released.
        rig.ReleaseBackOff();
        Assert.Equal([("count", TrackCallDroppedCause.MaxRetriesReached, (string?)null)], rig.Dropped);
    }

    [Fact]
    public void Offline_for_an_hour_a_queue_of_many_full_batches_waits_and_loses_nothing()
    {
        using var rig = new TrackRig();
        rig.Net.IsOnline = false;
        for (var i = 0; i < 2500; i++)
        {
            rig.Service.LogEvent(TrackRig.Typed());
        }

        // An hour of simulated time, a tick a second: one attempt per batch interval, each held and put back uncounted.
        for (var tick = 0; tick < 60 * 60; tick++)
        {
            rig.Advance(1);
        }

        Assert.Empty(rig.Dropped);
        // One attempt per interval of 5 to 7 seconds gives between 3600 / 7 = 514 and 3600 / 5 + 1
        // = 721 flushes by integer division. More would mean retrying on every tick, fewer a
        // stalled lane.
        Assert.InRange(rig.Flushes.Count, 3600 / 7, (3600 / 5) + 1);
        Assert.Equal(2500, rig.Normal!.OnDisk.Count());

        rig.Net.IsOnline = true;
        // Frames of a sixtieth of a second, at most 1200 of them, give the backlog 20 simulated
        // seconds to drain. The loop stops early once 2500 records are out.
        for (var frame = 0; frame < 60 * 20 && rig.Records().Count < 2500; frame++)
        {
            rig.Advance(1 / 60.0);
        }

        Assert.Equal(2500, rig.Records().Count);
        Assert.Empty(rig.Dropped);
    }

    [Fact]
    public void A_batch_held_for_being_offline_goes_back_as_soon_as_sending_is_possible()
    {
        using var rig = new TrackRig();
        rig.Net.IsOnline = false;
        rig.Service.LogCount("games", 1);
        rig.SendDue();

        rig.Net.IsOnline = true;
        // A tenth of a second is far below the batch interval, so the hold must end because the
        // network is back and not because its time ran out.
        rig.Advance(0.1);
        rig.SendDue();

        Assert.Equal(1, rig.SendCount);
    }

    public static TheoryData<string> RetryableOutcomes => new() { "retryable", "faulted", "canceled" };

    [Theory]
    [MemberData(nameof(RetryableOutcomes))]
    public void A_failed_send_that_may_work_again_is_stored_again_and_the_sixth_failure_drops_the_unit(string outcome)
    {
        using var rig = new TrackRig();
        // The three outcomes are a result that reports a retryable failure, a task that throws and
        // a canceled task; all must be handled alike. Task.FromCanceled requires a token that is
        // already canceled, hence the true.
        rig.Client.Reply(TrackServiceJson.EventsPath, () => outcome switch
        {
            "retryable" => Task.FromResult(FakeServiceClient.Failure(retryable: true)),
            "faulted" => Task.FromException<ServiceClientResult<string>>(new InvalidOperationException("boom")),
            _ => Task.FromCanceled<ServiceClientResult<string>>(new CancellationToken(true)),
        });
        rig.Service.LogCount("games", 1);
        var unit = rig.Normal!.OnDisk.Single();

        // After each of the first five failures the disk must hold the very same unit object, so
        // the unit is put back and not rebuilt with a new stamp.
        for (var send = 1; send <= 5; send++)
        {
            rig.RetryDue();
            Assert.Equal(send, rig.SendCount);
            Assert.Same(unit, rig.Normal.OnDisk.Single());
        }

        rig.RetryDue();
        Assert.Equal(6, rig.SendCount);
        rig.ReleaseBackOff();

        Assert.Equal([("count", TrackCallDroppedCause.MaxRetriesReached, (string?)null)], rig.Dropped);
        Assert.Empty(rig.Normal.OnDisk);
        // Six stores are the first one when the call was logged plus one after each of the five
        // failures that may be retried. The sixth failure stores nothing.
        Assert.Equal(6, rig.Normal.StoresOf(unit));
        Assert.All(rig.Flushes, flush => Assert.False(flush.Success));
        // One more retry period with no further send confirms that the dropped unit is gone from
        // the memory queue as well as from the disk.
        rig.RetryDue();
        Assert.Equal(6, rig.SendCount);
    }

    [Fact]
    public void A_batch_refused_for_good_is_ended_and_its_units_are_reported_lost()
    {
        using var rig = new TrackRig();
        var ended = new List<int>();
        // The batch holds a classic call and a typed event, but TrackCalls counts just the classic
        // one, which is why the expected list is a single 1 while two drops are reported.
        rig.Service.OnAfterSent += (_, e) => ended.Add(e.TrackCalls!.Count());
        rig.Client.Reply(TrackServiceJson.EventsPath, () => Task.FromResult(FakeServiceClient.Failure(retryable: false)));

        rig.Service.LogCount("games", 1);
        rig.Service.LogEvent(TrackRig.Typed());
        rig.SendDue();
        // The second due time would send again if the batch had been put back, so SendCount
        // staying at 1 shows that the refusal is final.
        rig.SendDue();

        Assert.Equal(1, rig.SendCount);
        Assert.Empty(rig.Normal!.OnDisk);
        Assert.Equal(
            [
                ("count", TrackCallDroppedCause.Canceled, BatchedTrackService.NotRetryableSendFailureReason),
                ("count.typed", TrackCallDroppedCause.Canceled, BatchedTrackService.NotRetryableSendFailureReason),
            ],
            rig.Dropped);
        Assert.Equal([(false, false)], rig.Flushes);
        Assert.Equal([1], ended);
    }

    [Fact]
    public void A_broken_tracking_reply_to_an_accepted_post_is_a_lost_batch_too()
    {
        using var rig = new TrackRig();
        // The reply has the expected member but with text where a number belongs. It is recognised
        // as a tracking reply, so the batch is given up and not sent twice.
        rig.Client.ReplyText(TrackServiceJson.EventsPath, "{\"batches\":\"many\"}");

        rig.Service.LogCount("games", 1);
        rig.SendDue();
        rig.RetryDue();

        Assert.Equal(1, rig.SendCount);
        Assert.Single(rig.Dropped);
        Assert.Equal([(false, false)], rig.Flushes);
    }

    [Fact]
    public void A_reply_that_is_no_tracking_reply_holds_the_batch_for_another_send()
    {
        using var rig = new TrackRig();
        rig.Client.ReplyText(TrackServiceJson.EventsPath, "<html><body>Sign in to the hotel network</body></html>");

        rig.Service.LogCount("games", 1);
        rig.SendDue();
        // This due time sends nothing because the lane is in its back-off after the unusable
        // reply. RetryDue below gets past that wait, and the good reply then ends the batch.
        rig.SendDue();
        Assert.Equal(1, rig.SendCount);

        rig.Client.ReplyText(TrackServiceJson.EventsPath, "{\"batches\":1}");
        rig.RetryDue();

        Assert.Equal(2, rig.SendCount);
        Assert.Empty(rig.Dropped);
        Assert.Equal([(false, false), (true, false)], rig.Flushes);
    }

    [Fact]
    public void After_a_failed_send_the_lane_waits_a_doubling_back_off_and_an_answer_sends_the_rest_at_once()
    {
        using var rig = new TrackRig();
        rig.Client.Reply(TrackServiceJson.EventsPath, () => Task.FromResult(FakeServiceClient.Failure(retryable: true)));
        rig.Service.LogCount("games", 1);
        rig.SendDue();
        // The first send has already happened, so its time is entered by hand; the loop adds sends
        // 2 to 5.
        var sendTimes = new List<DateTime> { rig.Now };

        // A second a tick for 20 minutes: the sends follow the back-off steps, each wait plus the batch interval.
        for (var tick = 0; tick < 20 * 60 && rig.SendCount < 5; tick++)
        {
            var before = rig.SendCount;
            rig.Advance(1);
            if (rig.SendCount > before)
            {
                sendTimes.Add(rig.Now);
            }
        }

        // Pairing each time with its successor turns five send times into four gaps.
        var gaps = sendTimes.Zip(sendTimes.Skip(1), (a, b) => (b - a).TotalSeconds).ToArray();
        Assert.Equal(5, sendTimes.Count);
        // Gap i follows failure i + 1. The first must lie between 5 and 12 seconds and the fourth
        // between 40 and 47, the extra 7 allowing for the batch interval and the one-second ticks.
        for (var i = 0; i < gaps.Length; i++)
        {
            Assert.InRange(gaps[i], BatchedTrackService.FailureBackOff(i + 1).TotalSeconds, BatchedTrackService.FailureBackOff(i + 1).TotalSeconds + 7);
        }

        Assert.Empty(rig.Dropped);
        // The wait doubles from 5 seconds up to 160; the next doubling would be 320, so it is cut
        // to 300 and stays there.
        Assert.Equal([5, 10, 20, 40, 80, 160, 300, 300], Enumerable.Range(1, 8).Select(n => BatchedTrackService.FailureBackOff(n).TotalSeconds));

        // The sixth send is answered: the failure streak is over and new units go after one batch interval, not a back-off.
        rig.Client.ReplyText(TrackServiceJson.EventsPath, "{\"batches\":1}");
        rig.RetryDue();
        Assert.Equal(6, rig.SendCount);
        rig.Service.LogCount("games", 2);
        // SendDue does not wait out a back-off, so a seventh send here shows that the answer
        // cleared the streak.
        rig.SendDue();
        Assert.Equal(7, rig.SendCount);
        Assert.Empty(rig.Dropped);
    }

    [Fact]
    public void Any_answer_ends_the_failing_run_so_the_next_failure_waits_the_first_step_again()
    {
        using var rig = new TrackRig();
        var failing = true;
        // The callback reads the captured flag at every post, so flipping it changes the next
        // reply without scripting the client again.
        rig.Client.Reply(TrackServiceJson.EventsPath, () => Task.FromResult(failing ? FakeServiceClient.Failure(retryable: true) : FakeServiceClient.Text("{\"batches\":1}")));
        rig.Service.LogCount("games", 1);
        rig.SendDue();

        // Three failures in a row: the lane now waits its fourth step (40 s); the send after it is answered.
        SendTimesUntil(rig, 4);
        // SendDue made send 1 and the call above sends 2 to 4, so four failures stand behind the
        // lane when send 5 is answered.
        failing = false;
        SendTimesUntil(rig, 5);
        Assert.Empty(rig.Dropped);

        failing = true;
        rig.Service.LogCount("games", 2);
        rig.SendDue();
        var failedAt = rig.Now;
        // Send 6 fails and send 7 is its retry. If the streak had survived send 5, this would be
        // the fifth failure in a row and wait 80 seconds, far outside the range checked below.
        var retriedAt = SendTimesUntil(rig, 7)[^1];

        Assert.InRange((retriedAt - failedAt).TotalSeconds, BatchedTrackService.FirstFailureBackOff.TotalSeconds, BatchedTrackService.FirstFailureBackOff.TotalSeconds + 7);
    }

    [Fact]
    public void Batches_that_fail_together_are_each_held_and_each_sent_again()
    {
        using var rig = new TrackRig(settings =>
        {
            // One unit per batch and three batches at a time put all three posts in flight from a
            // single due time.
            settings.NormalPrioritySettings!.MaxBatchSize = 1;
            settings.NormalPrioritySettings.MaxConcurrentBatches = 3;
        });
        // All three are out before the server's failure answers them.
        var failure = new TaskCompletionSource<ServiceClientResult<string>>();
        var failing = true;
        rig.Client.Reply(TrackServiceJson.EventsPath, () => failing ? failure.Task : Task.FromResult(FakeServiceClient.Text("{\"batches\":1}")));
        foreach (var name in new[] { "count.a", "count.b", "count.c" })
        {
            rig.Service.LogEvent(TrackRig.Typed(name));
        }

        rig.SendDue();
        Assert.Equal(3, rig.SendCount);
        // The three posts share one task, so this single result fails them together, and the lane
        // has to hold three batches and not just the latest.
        failure.SetResult(FakeServiceClient.Failure(retryable: true));

        failing = false;
        rig.RetryDue();

        Assert.Equal(6, rig.SendCount);
        // The first three bodies belong to the failed round and are skipped. The names are sorted
        // because the order of the repeated sends is not part of the rule.
        Assert.Equal(["count.a", "count.b", "count.c"], rig.SentBodies.Skip(3).Select(body => body!).Select(EventNameIn).Order());
        Assert.Empty(rig.Normal!.OnDisk);
        Assert.Empty(rig.Dropped);
    }

    // Ticks a second at a time until the rig has made the given number of sends; the time of each new send.
    private static List<DateTime> SendTimesUntil(TrackRig rig, int sends)
    {
        var times = new List<DateTime>();
        // The target is the total number of sends, not a number of extra ones. A tick that makes
        // several sends adds one time, and after 1200 ticks, or 20 simulated minutes, the loop
        // gives up and the assertion below fails.
        for (var tick = 0; tick < 20 * 60 && rig.SendCount < sends; tick++)
        {
            var before = rig.SendCount;
            rig.Advance(1);
            if (rig.SendCount > before)
            {
                times.Add(rig.Now);
            }
        }

        Assert.Equal(sends, rig.SendCount);
        return times;
    }

    /// <summary>
    /// Takes the first seven characters, the length of names such as "count.a". It needs a body
    /// with exactly one record and throws for a shorter name.
    /// </summary>
    private static string EventNameIn(string body) =>
        ((string)SentBodies.Records(body).Single()["yelmtrackEvent"]!)[..7];

    [Fact]
    public void Ending_a_batch_keeps_the_lines_of_waiting_units_that_were_not_part_of_it()
    {
        using var rig = new TrackRig(settings => settings.NormalPrioritySettings!.MaxBatchSize = 2);
        var held = new TaskCompletionSource<ServiceClientResult<string>>();
        // The first post hangs on the held task and the second is answered at once, so the batch
        // of a and b stays in flight while c waits.
        rig.Client.Reply(TrackServiceJson.EventsPath, () => held.Task, () => Task.FromResult(FakeServiceClient.Text("{\"batches\":1}")));
        rig.Service.LogEvent(TrackRig.Typed("count.a"));
        rig.Service.LogEvent(TrackRig.Typed("count.b"));
        rig.Service.LogEvent(TrackRig.Typed("count.c"));

        rig.SendDue();
        // Units in flight keep their lines until the outcome is known, so the file still has all
        // three. Once the reply arrives, c alone must remain.
        Assert.Equal(3, rig.Normal!.Files[0].Count);
        held.SetResult(FakeServiceClient.Text("{\"batches\":1}"));

        Assert.Equal(["count.c"], rig.Normal.OnDisk.Select(u => u.EventName));
        rig.SendDue();
        Assert.Empty(rig.Normal.OnDisk);
        Assert.Equal(["count.a", "count.b", "count.c"], rig.Records().Select(r => (string)r["yelmtrackEvent"]!).Select(n => n[..7]));
    }

    [Fact]
    public void A_throwing_drop_handler_neither_skips_the_store_again_nor_silences_the_other_handlers()
    {
        // With one retry allowed, the second failure drops a unit. The first call goes through
        // both failing sends, while count.second joins before the second one and has a retry left.
        using var rig = new TrackRig(settings => settings.NormalPrioritySettings!.MaxRetries = 1);
        // The throwing handler is registered first, so the one after it is heard only if the fault
        // is contained. The fault must also not stop count.second from being stored again
        // afterwards.
        rig.Service.OnCallDropped += (_, _) => throw new InvalidOperationException("handler fault");
        var heardAfter = new List<string?>();
        rig.Service.OnCallDropped += (_, e) => heardAfter.Add(e.DroppedCall!.TrackType);
        rig.Client.Reply(TrackServiceJson.EventsPath, () => Task.FromResult(FakeServiceClient.Failure(retryable: true)));
        rig.Service.LogCount("first", 1);
        rig.SendDue();
        rig.Service.LogEvent(TrackRig.Typed("count.second"));
        rig.ReleaseBackOff();

        rig.SendDue();
        rig.ReleaseBackOff();

        Assert.Equal(["count"], heardAfter);
        Assert.Equal(["count.second"], rig.Normal!.OnDisk.Select(u => u.EventName));
        Assert.Equal([false, false], rig.Flushes.Select(f => f.Success));
    }

    [Fact]
    public void While_a_batch_is_in_flight_send_immediately_releases_only_the_other_priority()
    {
        using var rig = new TrackRig();
        var held = new TaskCompletionSource<ServiceClientResult<string>>();
        rig.Client.Reply(TrackServiceJson.EventsPath, () => held.Task, () => Task.FromResult(FakeServiceClient.Text("{\"batches\":1}")));
        rig.Service.LogCount("first", 1);
        rig.SendDue();
        rig.Service.LogCount("second", 2);
        // The install call travels on the high priority, whose lane is free, while "second" shares
        // the lane of the post in flight. That makes two sends now and a third after the held
        // reply arrives.
        rig.Service.LogInstall("channel");

        rig.Service.SendImmediately();

        Assert.Equal(2, rig.SendCount);
        Assert.Contains("install", rig.SentBodies.Last(), StringComparison.Ordinal);
        held.SetResult(FakeServiceClient.Text("{\"batches\":1}"));
        rig.Service.SendImmediately();
        Assert.Equal(3, rig.SendCount);
    }

    [Fact]
    public void Paused_batchers_send_nothing_on_ticks_but_send_immediately_still_sends()
    {
        using var rig = new TrackRig();
        rig.Service.PauseBatchers();
        rig.Service.LogCount("games", 1);

        rig.SendDue();
        Assert.Equal(0, rig.SendCount);
        // Pausing stops the timed sends but keeps the queue, so the explicit call finds the unit
        // logged during the pause.
        rig.Service.SendImmediately();
        Assert.Equal(1, rig.SendCount);
    }

    [Fact]
    public void A_full_queue_drops_its_oldest_unit()
    {
        // The fourth unit overflows a queue of three. The oldest makes room for it, so a is
        // reported and b, c and d are sent in order.
        using var rig = new TrackRig(settings => settings.NormalPrioritySettings!.MaxQueuedJobs = 3);

        foreach (var name in new[] { "count.a", "count.b", "count.c", "count.d" })
        {
            rig.Service.LogEvent(TrackRig.Typed(name));
        }

        rig.SendDue();
        Assert.Equal([("count.a", TrackCallDroppedCause.QueueSizeExceeded, (string?)null)], rig.Dropped);
        Assert.Equal(["count.b", "count.c", "count.d"], rig.Records().Select(r => ((string)r["yelmtrackEvent"]!)[..7]));
    }

    [Fact]
    public void A_disposed_service_leaves_the_file_of_a_batch_in_flight_and_stores_nothing_again()
    {
        using var rig = new TrackRig();
        var held = new TaskCompletionSource<ServiceClientResult<string>>();
        rig.Client.Reply(TrackServiceJson.EventsPath, () => held.Task);
        rig.Service.LogCount("games", 1);
        rig.SendDue();

        rig.Service.Dispose();
        // The failure arrives after Dispose, so there is no queue left to retry from. The call is
        // reported dropped at its first failure, yet its line stays on disk for a later run to
        // replay, and no flush is told.
        held.SetResult(FakeServiceClient.Failure(retryable: true));

        Assert.Single(rig.Normal!.OnDisk);
        Assert.DoesNotContain(rig.Normal.Log, entry => entry.StartsWith("End", StringComparison.Ordinal));
        Assert.Equal([("count", TrackCallDroppedCause.MaxRetriesReached, (string?)null)], rig.Dropped);
        Assert.Empty(rig.Flushes);
    }

    [Fact]
    public void Without_stores_the_queues_live_in_memory_and_still_send()
    {
        // Without a store nothing can be read back from disk, so the send count and the flush are
        // the evidence that the queue works.
        using var rig = new TrackRig(withStorage: false);

        rig.Service.LogCount("games", 1);
        rig.SendDue();

        Assert.Equal(1, rig.SendCount);
        Assert.Equal([(true, false)], rig.Flushes);
    }
}
