/*
 * Drives the batched track service through a TrackRig with small flood limits and checks which
 * units get through and which are dropped, and for what cause. A test sets limits, logs units with
 * LogEvent, moves the rig's clock or calls SendDue to let a batch out, then compares the rig's
 * disk contents, sent records and drop list. The queued limit acts inside LogEvent, while the
 * batch and sent limits act when a batch is due, so tests of those two need SendDue before a drop
 * can show.
 */
using Kit.Tests.Track.Support;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Batched;

/// <summary>The three flood windows: queued units, batches prepared and units sent, each per flood time.</summary>
public sealed class BatchedTrackServiceFloodTests
{
    [Fact]
    public void The_queued_window_accepts_the_unit_that_fills_it_and_refuses_the_next_until_its_items_age_out()
    {
        // With a limit of 3, units u0 to u2 fill the window at the start time and u3 is refused on
        // the spot, so it never reaches the disk.
        using var rig = new TrackRig(settings => settings.MaxCallsQueuedBeforeFlood = 3);

        for (var i = 0; i < 4; i++)
        {
            rig.Service.LogEvent(TrackRig.Typed("count.u" + i));
        }

        Assert.Equal(["count.u0", "count.u1", "count.u2"], rig.Normal!.OnDisk.Select(u => u.EventName));
        Assert.Equal([("count.u3", TrackCallDroppedCause.CallsQueuedMaxFloodControl, (string?)null)], rig.Dropped);

        // Exactly the flood time later the items are not yet strictly older than the cutoff.
        rig.Now = TrackRig.Start.AddSeconds(60);
        rig.Service.LogEvent(TrackRig.Typed("count.u4"));
        rig.Now = TrackRig.Start.AddSeconds(60.001);
        rig.Service.LogEvent(TrackRig.Typed("count.u5"));

        // The last drop is still u4 although u5 was logged after it, which shows that u5 caused no
        // drop.
        Assert.Equal("count.u4", rig.Dropped[^1].Name);
        Assert.Equal("count.u5", rig.Normal.OnDisk.Last().EventName);
    }

    [Fact]
    public void A_refused_new_unit_has_still_used_up_its_record_index()
    {
        // The index is taken before the window is asked: the refused unit holds index 1 and is
        // dropped, so a gap in the sent indexes is normal.
        using var rig = new TrackRig(settings => settings.MaxCallsQueuedBeforeFlood = 1);
        var first = TrackRig.Typed();
        var refused = TrackRig.Typed();

        rig.Service.LogEvent(first);
        rig.Service.LogEvent(refused);

        Assert.Equal((0, 1), (first.BatchIndex, refused.BatchIndex));
    }

    [Fact]
    public void The_sent_window_cuts_the_last_units_of_a_batch_over_its_limit()
    {
        using var rig = new TrackRig(settings => settings.MaxCallsSentBeforeFlood = 30);
        for (var i = 0; i < 25; i++)
        {
            rig.Service.LogEvent(TrackRig.Typed());
        }

        // The first batch puts 25 units in the sent window, leaving room for 5 of the next 10. The
        // first five late units go out with indexes 25 to 29 and the tail of the batch is dropped.
        rig.SendDue();
        for (var i = 0; i < 10; i++)
        {
            rig.Service.LogEvent(TrackRig.Typed("count.late"));
        }

        rig.SendDue();

        Assert.Equal(30, rig.Records().Count);
        Assert.Equal(5, rig.Dropped.Count);
        Assert.All(rig.Dropped, drop => Assert.Equal(("count.late", TrackCallDroppedCause.CallsSentMaxFloodControl, (string?)null), drop));
        Assert.Equal(Enumerable.Range(25, 5), rig.Records().Skip(25).Select(r => Convert.ToInt32(r["index"], System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_batch_over_the_batch_limit_is_dropped_whole_even_when_the_earlier_ones_found_the_network_offline()
    {
        using var rig = new TrackRig(settings => settings.MaxBatchesSentBeforeFlood = 2);
        rig.Net.IsOnline = false;
        rig.Service.LogEvent(TrackRig.Typed("count.a"));
        rig.Service.LogEvent(TrackRig.Typed("count.b"));

        // Two flushes mean two prepared batches that were put back offline. They fill the limit of
        // 2 without a single post, so the third batch is dropped with both units and SendCount
        // stays 0.
        while (rig.Flushes.Count < 2)
        {
            rig.SendDue();
        }

        rig.Net.IsOnline = true;
        rig.SendDue();
        rig.SendDue();

        Assert.Equal(0, rig.SendCount);
        Assert.Equal(
            [
                ("count.a", TrackCallDroppedCause.BatchesSentMaxFloodControl, (string?)null),
                ("count.b", TrackCallDroppedCause.BatchesSentMaxFloodControl, (string?)null),
            ],
            rig.Dropped);
    }

    [Fact]
    public void A_flood_time_of_zero_turns_every_window_off()
    {
        using var rig = new TrackRig(settings =>
        {
            settings.FloodTime = TimeSpan.Zero;
            settings.MaxCallsQueuedBeforeFlood = 1;
            settings.MaxBatchesSentBeforeFlood = 1;
            settings.MaxCallsSentBeforeFlood = 1;
        });

        // With limits of 1, the second unit of the first round would already be refused if a
        // window were active; instead 3 rounds of 2 units give 6 records.
        for (var round = 0; round < 3; round++)
        {
            rig.Service.LogEvent(TrackRig.Typed());
            rig.Service.LogEvent(TrackRig.Typed());
            rig.SendDue();
        }

        Assert.Empty(rig.Dropped);
        Assert.Equal(6, rig.Records().Count);
    }

    [Fact]
    public void A_window_without_a_positive_limit_accepts_everything()
    {
        // Zero means no limit here, not a limit of nothing: all 50 units reach the disk.
        using var rig = new TrackRig(settings => settings.MaxCallsQueuedBeforeFlood = 0);

        for (var i = 0; i < 50; i++)
        {
            rig.Service.LogEvent(TrackRig.Typed());
        }

        Assert.Equal(50, rig.Normal!.OnDisk.Count());
    }

    [Fact]
    public void A_changed_limit_takes_effect_at_the_next_unit()
    {
        using var rig = new TrackRig();
        rig.Service.LogEvent(TrackRig.Typed());

        // The limit is changed on the settings of a running service. The unit logged before the
        // change already counts, so a limit of 1 is full and the next unit is refused.
        rig.Settings.MaxCallsQueuedBeforeFlood = 1;
        rig.Service.LogEvent(TrackRig.Typed("count.refused"));

        Assert.Equal("count.refused", rig.Dropped.Single().Name);
    }
}
