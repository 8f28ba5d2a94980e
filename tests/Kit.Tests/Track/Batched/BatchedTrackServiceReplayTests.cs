/*
 * Feeds units from an in-memory store into a new service, as if an earlier run had left them, and
 * checks what is sent, raised or dropped. StoredCountLine builds a stored classic call by a round
 * trip through the serializer, and WithReplay hands such units to the store. Where a test must
 * subscribe or dispose before the units arrive, it sets DeferReplay and later calls DeliverReplay;
 * SendDue then sends what was queued.
 */
using Kit.Tests.Track.Support;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Batched;

/// <summary>Units an earlier run left on disk come back as they were stored and are queued and stored again.</summary>
public sealed class BatchedTrackServiceReplayTests
{
    private static readonly TrackJobSerializer Serializer = new(new JsonTrackCallFactory());

    [Fact]
    public void A_replayed_call_keeps_its_stamp_and_gets_no_second_app_load_id_or_player_id()
    {
        // The stored text already holds both ids, and the player id equals the one the rig's
        // session would add, so a second copy can be seen only in the raw record text.
        var stored = StoredCountLine("\"counter\":\"games\",\"value\":1,\"appLoadId\":\"5\",\"playerId\":\"4242\"", "old-uuid", 7);
        var loaded = new List<TrackCallBase?>();
        // The replay is deferred because the service must exist before the test can subscribe to
        // its loaded event.
        using var rig = new TrackRig(normalStorage: new MemoryTrackStorage { DeferReplay = true }.WithReplay(stored));
        rig.Service.OnTrackCallLoaded += (_, e) => loaded.Add(e.TrackCall);

        rig.Normal!.DeliverReplay();
        rig.SendDue();

        var record = rig.Records().Single();
        Assert.Equal(("old-uuid", 7L), ((string)rig.SentBodies.Select(SentBodies.Batches).Single().Single()["batchUuid"]!, (long)record["index"]!));
        Assert.Equal(
            "{\"counter\":\"games\",\"value\":1,\"appLoadId\":\"5\",\"playerId\":\"4242\",\"yelmtrackEvent\":\"count\",\"index\":7}",
            ExtractRecordText(rig.SentBodies.Single()!));
        Assert.Same(stored.TrackCall, loaded.Single());
        Assert.Equal(1, rig.Normal.StoresOf(stored));
    }

    [Fact]
    public void A_unit_stored_before_login_gets_the_player_id_when_replayed()
    {
        // This line was stored without a player id, so the 4242 in the sent record must have been
        // added during replay.
        var stored = StoredCountLine("\"counter\":\"games\",\"value\":1", "u", 0);
        using var rig = new TrackRig(normalStorage: new MemoryTrackStorage().WithReplay(stored));

        rig.SendDue();

        Assert.Equal("4242", rig.Records().Single()["playerId"]);
    }

    [Fact]
    public void Nothing_the_store_could_not_rebuild_reaches_the_queue()
    {
        // Three entries are replayed: a null, an event built without a name and a good one. The
        // loaded event is raised twice but one record is sent, so hearing the event does not mean
        // the unit was queued.
        var invalid = new TrackEvent(null, "1.0.0", "{}", false);
        var loadedEvents = 0;
        using var rig = new TrackRig(normalStorage: new MemoryTrackStorage { DeferReplay = true }.WithReplay(null, invalid, TrackRig.Typed()));
        rig.Service.OnTrackEventLoaded += (_, _) => loadedEvents++;

        rig.Normal!.DeliverReplay();
        rig.SendDue();

        Assert.Single(rig.Records());
        Assert.Equal(2, loadedEvents);
    }

    [Fact]
    public void A_replayed_typed_event_is_told_with_the_argument_the_store_raised()
    {
        var unit = TrackRig.Typed();
        var storage = new MemoryTrackStorage { DeferReplay = true }.WithReplay(unit);
        TrackEventEventArgs? raised = null;
        TrackEventEventArgs? told = null;
        // Subscribing to the store itself captures its argument object, so the test can require
        // the service to pass on that same instance and not a copy.
        storage.OnTrackEventsLoaded += (_, e) => raised = e;
        using var rig = new TrackRig(normalStorage: storage);
        rig.Service.OnTrackEventLoaded += (_, e) => told = e;

        storage.DeliverReplay();

        Assert.Same(raised, told);
    }

    [Theory]
    [InlineData(true, BatchedTrackService.LoadedCallServiceDisposedReason)]
    [InlineData(false, BatchedTrackService.LoadedEventServiceDisposedReason)]
    public void A_unit_replayed_after_dispose_is_dropped_with_the_reason_of_its_kind(bool isCall, string reason)
    {
        var unit = isCall ? StoredCountLine("\"counter\":\"c\"", "u", 0) : TrackRig.Typed();
        var storage = new MemoryTrackStorage { DeferReplay = true }.WithReplay(unit);
        using var rig = new TrackRig(normalStorage: storage);

        // Disposing first makes the delivery arrive at a dead service, which must report the unit
        // instead of queueing it. The using statement disposes the rig later, so a second Dispose
        // has to be harmless.
        rig.Service.Dispose();
        storage.DeliverReplay();

        Assert.Equal([(unit.EventName!, TrackCallDroppedCause.ServiceDisposed, reason)], rig.Dropped);
    }

    private static TrackEvent StoredCountLine(string members, string uuid, int index)
    {
        var call = new JsonTrackCallFactory().FromString(members, "count", uuid, index, TrackCallTag.None)!;
        var line = Serializer.Serialize(new TrackEvent(call));
        // The serialized line is split at its last comma because the members before it contain
        // commas too. The two halves are the two arguments Deserialize takes, so the part after
        // that comma must not contain one itself.
        var comma = line.LastIndexOf(',');
        return (TrackEvent)Serializer.Deserialize(line[..comma], line[(comma + 1)..]);
    }

    /// <summary>
    /// Cuts the text between the opening of the records array and the first "]}]" after it. Raw
    /// text is compared because parsing would hide a repeated member or a changed order; it suits a
    /// body with one batch whose records do not contain that closing sequence.
    /// </summary>
    private static string ExtractRecordText(string body)
    {
        var start = body.IndexOf("\"records\":[", StringComparison.Ordinal) + "\"records\":[".Length;
        var end = body.IndexOf("]}]", start, StringComparison.Ordinal);
        return body[start..end];
    }
}
