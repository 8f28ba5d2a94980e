/*
 * Checks what the service adds to a unit while logging it and which priority's store it lands in.
 * A test logs typed events or classic calls through a TrackRig, then reads the stamp from the unit
 * itself or the serialized text from the store's first file. Most need no send, because stamp and
 * ids are in place as soon as the logging call returns. The app-load id comes from the rig's
 * settable source and the player id from the client's session.
 */
using System.Text.RegularExpressions;
using Kit.Tests.Track.Support;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Batched;

/// <summary>What a unit carries once queued: batch stamp, app-load id, player id, and the priority it travels on.</summary>
public sealed partial class BatchedTrackServiceStampTests
{
    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 50)]
    public void One_batch_uuid_covers_its_run_of_records_then_a_new_one_starts_at_index_zero(bool highPriority, int runLength)
    {
        using var rig = new TrackRig();
        // ToList matters: a lazy sequence would create fresh, unstamped units on every pass, and
        // the assertions would not see the ones that were logged.
        var units = Enumerable.Range(0, runLength + 1).Select(_ => TrackRig.Typed(highPriority: highPriority)).ToList();

        foreach (var unit in units)
        {
            rig.Service.LogEvent(unit);
        }

        Assert.Matches(UuidText(), units[0].BatchUuid!);
        Assert.Equal(Enumerable.Range(0, runLength), units.Take(runLength).Select(u => u.BatchIndex));
        Assert.All(units.Take(runLength), u => Assert.Equal(units[0].BatchUuid, u.BatchUuid));
        Assert.Equal(0, units[runLength].BatchIndex);
        Assert.NotEqual(units[0].BatchUuid, units[runLength].BatchUuid);
        Assert.Matches(UuidText(), units[runLength].BatchUuid!);
    }

    [Fact]
    public void The_two_priorities_stamp_independently()
    {
        using var rig = new TrackRig();
        var normal = TrackRig.Typed();
        var high = TrackRig.Typed(highPriority: true);
        var secondNormal = TrackRig.Typed();

        rig.Service.LogEvent(normal);
        rig.Service.LogEvent(high);
        rig.Service.LogEvent(secondNormal);

        // The high unit logged in between does not use up a normal index, so the second normal
        // unit gets 1 and not 2.
        Assert.Equal((0, 0, 1), (normal.BatchIndex, high.BatchIndex, secondNormal.BatchIndex));
        Assert.NotEqual(normal.BatchUuid, high.BatchUuid);
    }

    [Fact]
    public void A_new_classic_call_gets_the_app_load_id_the_player_id_and_its_stamp_copied_into_the_call()
    {
        using var rig = new TrackRig();
        rig.AppLoadIds.Current = -77;

        rig.Service.LogCount("games", 5);

        var unit = rig.Normal!.Files[0].Single();
        // The ids are appended after the call's own members, app-load id first, and the negative
        // number is written as text in quotes.
        Assert.EndsWith(",\"appLoadId\":\"-77\",\"playerId\":\"4242\"", unit.SerializeData(), StringComparison.Ordinal);
        Assert.Equal((unit.BatchUuid, unit.BatchIndex), (unit.TrackCall!.BatchUuid, unit.TrackCall.BatchIndex));
    }

    [Fact]
    public void Without_an_app_load_id_or_a_player_id_neither_member_is_written()
    {
        using var rig = new TrackRig();
        // Both sources are emptied, so the serialized data must be the event's own member alone,
        // with no empty or null id beside it.
        rig.AppLoadIds.Current = null;
        rig.Client.SetSession(null);

        rig.Service.LogEvent(TrackRig.Typed());

        Assert.Equal("\"k\":1", rig.Normal!.Files[0].Single().SerializeData());
    }

    [Fact]
    public void The_older_standard_properties_leave_the_player_id_out()
    {
        var client = new FakeServiceClient();
        // Another properties strategy replaces the rig's usual one, so leaving the player id out
        // is decided by the strategy.
        using var rig = new TrackRig(strategy: new Draft4StandardPropsStrategy(client));

        rig.Service.LogEvent(TrackRig.Typed());

        Assert.DoesNotContain("playerId", rig.Normal!.Files[0].Single().SerializeData(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("install", true)]
    [InlineData("visit", false)]
    [InlineData("count", false)]
    public void Classic_calls_go_to_the_store_of_their_priority(string kind, bool high)
    {
        using var rig = new TrackRig();

        _ = kind switch
        {
            "install" => rig.Service.LogInstall("channel"),
            "visit" => rig.Service.LogVisit(),
            _ => rig.Service.LogCount("c"),
        };

        // Both stores are counted, so a call stored on the wrong priority or on both would fail.
        Assert.Equal(high ? 1 : 0, rig.High!.OnDisk.Count());
        Assert.Equal(high ? 0 : 1, rig.Normal!.OnDisk.Count());
    }

    [Fact]
    public void A_queued_classic_call_is_counted_on_the_hooks_once()
    {
        using var rig = new TrackRig();
        var counted = new List<(string?, int)>();
        rig.Hooks.TrackCallsGenerated += (_, e) => counted.Add((e.TrackType, e.Count));

        rig.Service.LogCount("c");
        // The send comes before the check so that a second count made while sending would show up
        // in the list.
        rig.SendDue();

        Assert.Equal([("count", 1)], counted);
    }

    [Fact]
    public void A_typed_event_without_a_name_is_accepted_and_vanishes_without_an_event()
    {
        using var rig = new TrackRig();
        var nameless = TrackRig.Typed();
        nameless.EventName = string.Empty;

        var answer = rig.Service.LogEvent(nameless);
        rig.SendDue();

        // Success here means the event was accepted, not that it was queued: nothing is stored,
        // dropped or sent, so a caller cannot learn of the loss from the answer or the drop event.
        Assert.True(TrackRig.Done(answer).IsSuccessful);
        Assert.Empty(rig.Normal!.OnDisk);
        Assert.Empty(rig.Dropped);
        Assert.Equal(0, rig.SendCount);
    }

    /// <summary>
    /// Accepts lower-case hexadecimal digits with hyphens in groups of 8, 4, 4, 4 and 12; upper
    /// case or braces would fail. The generated method is why the class is partial.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex UuidText();
}
