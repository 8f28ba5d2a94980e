/*
 * Checks how BatchedTrackService treats units that a before-send handler cancels. A test
 * subscribes first, logs calls or typed events, then calls SendDue, which runs the handler and
 * sends what is left; the outcome is read from the drop events and the sent records. The last test
 * causes its drop by overfilling the queue instead.
 */
using Kit.Tests.Track.Support;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Batched;

/// <summary>Handlers of the before-send event cancel single units; the reason decides how the drop is told.</summary>
public sealed class BatchedTrackServiceBeforeSendTests
{
    /// <summary>
    /// A reason that names one of the two flood-control causes becomes that cause, and the reported
    /// reason is then null. Other text is passed on under Canceled, and a null reason stays null.
    /// </summary>
    [Theory]
    [InlineData("mine", TrackCallDroppedCause.Canceled, "mine")]
    [InlineData(null, TrackCallDroppedCause.Canceled, null)]
    [InlineData("CallsSentMaxFloodControl", TrackCallDroppedCause.CallsSentMaxFloodControl, null)]
    [InlineData("BatchesSentMaxFloodControl", TrackCallDroppedCause.BatchesSentMaxFloodControl, null)]
    public void A_canceled_call_is_dropped_with_the_cause_its_reason_names(string? reason, TrackCallDroppedCause cause, string? reportedReason)
    {
        using var rig = new TrackRig();
        rig.Service.OnBeforeSend += (_, e) =>
        {
            // Cancellation is for one job, so the visit in the same batch must still be sent.
            var job = e.TrackCalls!.Single(j => j.Job.TrackType == "count");
            job.IsCanceled = true;
            job.CancelReason = reason;
        };

        rig.Service.LogCount("games", 1);
        rig.Service.LogVisit();
        rig.SendDue();

        Assert.Equal([("count", cause, reportedReason)], rig.Dropped);
        Assert.Equal(["visit"], rig.Records().Select(r => (string)r["yelmtrackEvent"]!));
    }

    [Fact]
    public void The_handler_sees_calls_and_typed_events_apart_in_batch_order()
    {
        using var rig = new TrackRig();
        CancelableTrackBatchEventArgs? seen = null;
        rig.Service.OnBeforeSend += (_, e) => seen = e;

        rig.Service.LogCount("games", 1);
        rig.Service.LogEvent(TrackRig.Typed("count.typed"));
        rig.Service.LogVisit();
        rig.SendDue();

        // Each list keeps the logging order for itself, so the typed event logged between the two
        // calls leaves no gap in TrackCalls.
        Assert.Equal(["count", "visit"], seen!.TrackCalls!.Select(j => j.Job.TrackType));
        Assert.Equal(["count.typed"], seen.TrackEvents!.Select(j => j.Job.EventName));
        Assert.False(seen.IsHighPriority);
    }

    [Fact]
    public void A_canceled_typed_event_is_reported_with_its_whole_unit()
    {
        using var rig = new TrackRig();
        var unit = TrackRig.Typed();
        TrackEventBase? dropped = null;
        rig.Service.OnTrackEventDropped += (_, e) => dropped = e.DroppedEvent;
        rig.Service.OnBeforeSend += (_, e) => e.TrackEvents!.Single().IsCanceled = true;

        rig.Service.LogEvent(unit);
        rig.SendDue();

        Assert.Same(unit, dropped);
        // The batch held only this unit, so nothing is left to send and no request goes out.
        Assert.Equal(0, rig.SendCount);
    }

    [Fact]
    public void A_call_drop_without_call_handlers_is_told_as_a_dropped_unit()
    {
        // With room for one queued call, the second LogCount below is dropped.
        using var rig = new TrackRig(settings => settings.MaxCallsQueuedBeforeFlood = 1);
        TrackEventBase? dropped = null;
        // This service gets no handler for dropped calls, so the drop has to show up in
        // OnTrackEventDropped, with the call inside the unit.
        using var bare = new BatchedTrackService(
            rig.Wire, rig.Client, rig.Net, new Quorvel.Core.Util.ManualHeartBeat(), rig.Settings, null, null, null, rig.AppLoadIds, rig.Hooks,
            new TrackAppTransparencyProvider(new Quorvel.Core.Util.InMemoryPreferences(), false));
        bare.OnTrackEventDropped += (_, e) => dropped = e.DroppedEvent;

        bare.LogCount("first");
        bare.LogCount("second");

        Assert.Equal("count", dropped!.EventName);
        Assert.NotNull(dropped.TrackCall);
    }
}
