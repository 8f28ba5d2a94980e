/*
 * Checks what the call methods of BatchedTrackService answer and what they put in its queues.
 * Tests log through TrackRig, read the finished answer with Done and look at OnDisk of the normal
 * or high-priority queue, so success for a logged call means accepted into a queue and not yet
 * sent. LogMessage can first wait for the client to become ready, and send keys bypass the queues.
 * A service that is disposed or lacks its collaborators gives error answers or null instead of
 * throwing.
 */
using Kit.Tests.Track.Support;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Batched;

/// <summary>The classic calls, list forms and forwarded requests of the batched service, and its disposed answers.</summary>
public sealed class BatchedTrackServiceCallsTests
{
    [Fact]
    public void An_accepted_call_answers_the_one_shared_success()
    {
        using var rig = new TrackRig();

        var first = rig.Service.LogCount("a");
        var second = rig.Service.LogVisit();

        // Both calls return the very same Task object, so nothing that belongs to one call may be
        // tied to it.
        Assert.Same(first, second);
        Assert.True(TrackRig.Done(first).IsSuccessful);
    }

    [Fact]
    public void A_call_the_factory_refuses_answers_precondition_failed_and_queues_nothing()
    {
        using var rig = new TrackRig();

        // A null counter name is what the factory refuses here; the answer is an error result and
        // not an exception.
        var answer = TrackRig.Done(rig.Service.LogCount(null));

        Assert.Equal(TrackCallDroppedCause.PreconditionFailed, answer.ErrorInfo!.Error);
        Assert.Equal("Precondition failed", answer.ErrorInfo.Message);
        Assert.Empty(rig.Normal!.OnDisk);
    }

    [Fact]
    public void Log_multi_flags_each_call_and_queues_the_valid_ones()
    {
        using var rig = new TrackRig();
        var factory = rig.Service.GetTrackCallFactory()!;
        // If the factory returns null for the null name, the fallback supplies a call that is
        // itself invalid, so the second position is invalid either way.
        var calls = new[] { factory.CreateCountTrack("a")!, factory.CreateCountTrack(null) ?? new JsonTrackCall(null, "count", TrackCallTag.None), factory.CreateVisitTrack()! };

        var answer = TrackRig.Done(rig.Service.LogMulti(calls));

        // The flags keep the input positions, so a caller can tell which call was left out of the
        // queue.
        Assert.Equal([true, false, true], answer.CallResults);
        Assert.Equal(2, rig.Normal!.OnDisk.Count());
    }

    [Fact]
    public void Log_batch_gives_unknown_for_an_invalid_call()
    {
        using var rig = new TrackRig();
        var factory = rig.Service.GetTrackCallFactory()!;

        var answer = TrackRig.Done(rig.Service.LogBatch([factory.CreateCountTrack("a")!, new JsonTrackCall(null, "count", TrackCallTag.None)]));

        // The batch itself succeeds and holds one result for each call in input order; the invalid
        // call shows only in its own result.
        var results = answer.SuccessValue.CallResults;
        Assert.True(results[0].IsSuccessful);
        Assert.Equal(LogBatchCallError.Unknown, results[1].ErrorValue);
    }

    [Fact]
    public void Log_message_waits_until_the_client_is_ready_then_sends_as_the_sessions_player()
    {
        using var rig = new TrackRig();
        rig.Client.SetSession(null);

        // There is no session to take the sender from, so the answer stays open and nothing may be
        // queued yet.
        var answer = rig.Service.LogMessage([new Yelmid(9)], "chat");
        Assert.False(answer.IsCompleted);
        Assert.Empty(rig.Normal!.OnDisk);

        // Sign-in must come before the ready signal, because the sender is read when the wait
        // ends. The call then carries 555 and not 4242, the player the rig starts with.
        rig.Client.SignIn(playerId: 555);
        rig.Client.CompleteReady();

        Assert.True(TrackRig.Done(answer).IsSuccessful);
        Assert.Contains("\"fromPlayerId\":\"555\"", rig.Normal.OnDisk.Single().SerializeData(), StringComparison.Ordinal);
    }

    [Fact]
    public void Log_message_click_without_a_receiver_or_a_session_is_refused()
    {
        using var rig = new TrackRig();
        rig.Client.SetSession(null);
        // The client is ready but still has no session, so there is nothing to wait for and no
        // player to stand in for the missing receiver.
        rig.Client.CompleteReady();

        var answer = TrackRig.Done(rig.Service.LogMessageClick("key"));

        Assert.Equal(TrackCallDroppedCause.PreconditionFailed, answer.ErrorInfo!.Error);
    }

    [Fact]
    public void A_faulted_wait_faults_the_answer_and_queues_nothing()
    {
        using var rig = new TrackRig();
        rig.Client.SetSession(null);
        var answer = rig.Service.LogMessage([new Yelmid(9)], "chat");

        // The failure reaches the caller as a faulted task and not as an error result, so awaiting
        // the answer throws.
        rig.Client.FailReady(new InvalidOperationException("no login"));

        Assert.True(answer.IsFaulted);
        Assert.Empty(rig.Normal!.OnDisk);
    }

    [Fact]
    public void Other_platforms_calls_answer_success_and_queue_nothing()
    {
        using var rig = new TrackRig();

        // Success from these four calls doesn't mean that anything was logged: the queue stays
        // empty.
        Assert.True(TrackRig.Done(rig.Service.LogConversionValue(3)).IsSuccessful);
        Assert.True(TrackRig.Done(rig.Service.LogIosAppTrackingTransparencyConsent("a", "b")).IsSuccessful);
        Assert.True(TrackRig.Done(rig.Service.LogIosAppTrackingTransparencyConsent("b")).IsSuccessful);
        Assert.True(TrackRig.Done(rig.Service.LogWindowsAdTracking()).IsSuccessful);
        Assert.Empty(rig.Normal!.OnDisk);
    }

    [Fact]
    public void The_double_economy_form_queues_a_high_priority_economy_call()
    {
        using var rig = new TrackRig();

        rig.Service.LogEconomy(2.5, "gold", null, null, null, null, null, null, null, null, null);

        // Economy calls go to the High queue, so a check of Normal would not find this one.
        Assert.Equal("economy", rig.High!.OnDisk.Single().EventName);
    }

    [Fact]
    public void Send_keys_go_straight_to_the_wire_client()
    {
        using var rig = new TrackRig();
        // The key comes from the reply of the wire client and is in the answer at once, with no
        // batch to send first.
        rig.Client.ReplyText("/track/buildSendKey", "k1");

        var answer = TrackRig.Done(rig.Service.BuildSendKey("mail"));

        Assert.Equal("k1", answer.SendKey);
    }

    [Fact]
    public void A_disposed_service_answers_every_operation_as_disposed()
    {
        using var rig = new TrackRig();
        rig.Service.Dispose();

        Assert.Equal(TrackCallDroppedCause.ServiceDisposed, TrackRig.Done(rig.Service.LogCount("a")).ErrorInfo!.Error);
        Assert.Equal(BatchedTrackService.ServiceDisposedText, TrackRig.Done(rig.Service.LogEvent(TrackRig.Typed())).ErrorInfo!.Message);
        // The error value is one shared instance, so it is compared by reference.
        Assert.Same(TrackEventError.UnknownTrackEventError, TrackRig.Done(rig.Service.LogEvent(TrackRig.Typed())).ErrorValue);
        Assert.False(TrackRig.Done(rig.Service.LogEvents([])).IsSuccessful);
        Assert.False(TrackRig.Done(rig.Service.LogMulti([])).IsSuccessful);
        Assert.False(TrackRig.Done(rig.Service.BuildSendKey("mail")).IsSuccessful);
        // These two members return plain values and can't carry an error, so null is their answer
        // after disposal and callers have to check for it.
        Assert.Null(rig.Service.GetTrackCallFactory());
        Assert.Null(rig.Service.CurrentAppLoadId);
    }

    [Fact]
    public void A_null_list_is_a_precondition_failure()
    {
        using var rig = new TrackRig();

        // A null list is refused as a whole with a finished answer, since there are no elements to
        // flag one by one.
        var events = TrackRig.Done(rig.Service.LogEvents(null));
        var multi = TrackRig.Done(rig.Service.LogMulti(null));

        Assert.Equal("Precondition failed", events.ErrorInfo!.Message);
        Assert.Equal(TrackCallDroppedCause.PreconditionFailed, multi.ErrorInfo!.Error);
    }

    [Fact]
    public void The_identity_accessors_read_the_session()
    {
        using var rig = new TrackRig();

        Assert.Equal(("77", "4242"), (rig.Service.CurrentYelmid, rig.Service.CurrentPlayerId));
        // The accessors read the session at each access and keep no copy, so clearing it shows at
        // once.
        rig.Client.SetSession(null);
        Assert.Null(rig.Service.CurrentPlayerId);
    }

    [Fact]
    public void A_service_missing_a_collaborator_answers_as_disposed()
    {
        // Construction with nulls doesn't throw; the lack shows only in the answers, with the same
        // cause as after Dispose.
        using var service = new BatchedTrackService(null, null, null, null, null, null, null, null, null, null, null);

        Assert.Equal(TrackCallDroppedCause.ServiceDisposed, TrackRig.Done(service.LogCount("a")).ErrorInfo!.Error);
    }
}
