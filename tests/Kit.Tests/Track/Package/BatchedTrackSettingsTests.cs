/*
 * Checks the settings that limit batched tracking, along with the rule and the event arguments
 * used around them. Settings come from a builder whose Build returns null for a negative limit or
 * flood time, and they raise SettingsChanged when a later assignment alters a value. The remaining
 * tests cover which call types get high priority and how the batch arguments sort a mixed list
 * into calls and typed events. Refusals are read from a PreconditionLog.
 */
using Kit.Tests.Core;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Package;

/// <summary>The batched settings and their builder, the priority rule and the event arguments.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class BatchedTrackSettingsTests
{
    [Fact]
    public void The_defaults_are_the_shipped_ones_in_two_separate_batcher_settings()
    {
        var settings = BatchedTrackSettings.DefaultBuilder.Build()!;

        // The two priorities start with equal values but must be separate objects, or tuning one
        // queue would change the other.
        Assert.NotSame(settings.NormalPrioritySettings, settings.HighPrioritySettings);
        foreach (var batcher in new[] { settings.NormalPrioritySettings!, settings.HighPrioritySettings! })
        {
            Assert.Equal((10000, 1, 1000, TimeSpan.FromSeconds(5), 5, true), (batcher.MaxQueuedJobs, batcher.MaxConcurrentBatches, batcher.MaxBatchSize, batcher.IntervalTimeSpan, batcher.MaxRetries, batcher.ResetTimerOnNewBatch));
        }

        Assert.Equal((100, 50000, 50000, TimeSpan.FromSeconds(60), false), (settings.MaxBatchesSentBeforeFlood, settings.MaxCallsSentBeforeFlood, settings.MaxCallsQueuedBeforeFlood, settings.FloodTime, settings.LogInvalidTrackCalls));
    }

    [Fact]
    public void Each_read_of_the_default_builder_is_a_new_builder()
    {
        // A shared builder would carry the limit of 1 set here into the next read and so into
        // unrelated settings.
        var changed = BatchedTrackSettings.DefaultBuilder;
        changed.MaxCallsSentBeforeFlood = 1;

        Assert.Equal(50000, BatchedTrackSettings.DefaultBuilder.MaxCallsSentBeforeFlood);
    }

    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(0, 0, -1)]
    public void A_negative_limit_or_flood_time_is_refused(int batches, int calls, int floodSeconds)
    {
        using var log = new PreconditionLog();
        // Each row makes one value negative and leaves the other two at zero, which is allowed, so
        // the single report belongs to the negative one.
        var builder = BatchedTrackSettings.DefaultBuilder;
        builder.MaxBatchesSentBeforeFlood = batches;
        builder.MaxCallsQueuedBeforeFlood = calls;
        builder.FloodTime = TimeSpan.FromSeconds(floodSeconds);

        Assert.Null(builder.Build());
        Assert.Single(log.Reported);
    }

    [Fact]
    public void Limits_of_zero_are_accepted()
    {
        Assert.NotNull(new BatchedTrackSettings.Builder(new BatcherSettings(1, 1, 1, 1, 1, true), new BatcherSettings(1, 1, 1, 1, 1, true), 0, 0, 0, TimeSpan.Zero).Build());
    }

    [Fact]
    public void A_change_is_announced_once_and_only_when_the_value_differs()
    {
        var settings = BatchedTrackSettings.DefaultBuilder.Build()!;
        var changes = 0;
        settings.SettingsChanged += (_, _) => changes++;

        // This equals the default, as do the 60000 milliseconds below, which match the default
        // flood time of 60 seconds. Only 3 and 1500 are real changes, hence two announcements.
        settings.MaxCallsSentBeforeFlood = 50000;
        settings.MaxCallsSentBeforeFlood = 3;
        settings.FloodTimeInMilliseconds = 60000;
        settings.FloodTimeInMilliseconds = 1500;

        Assert.Equal(2, changes);
        // The millisecond property and FloodTime are two views of one value.
        Assert.Equal(TimeSpan.FromMilliseconds(1500), settings.FloodTime);
    }

    [Fact]
    public void The_builder_of_built_settings_copies_every_value()
    {
        var settings = BatchedTrackSettings.DefaultBuilder.Build()!;
        // The default is false, so true in the copy can only come from these settings and not from
        // a fresh default.
        settings.LogInvalidTrackCalls = true;

        var copy = new BatchedTrackSettings.Builder(settings).Build()!;

        Assert.Equal((settings.NormalPrioritySettings, settings.MaxCallsQueuedBeforeFlood, true), (copy.NormalPrioritySettings, copy.MaxCallsQueuedBeforeFlood, copy.LogInvalidTrackCalls));
    }

    /// <summary>
    /// The match is exact and case-sensitive: "Install" and "preInstall" are both normal priority
    /// although "install" is high. Adding a type to the rule needs a row here.
    /// </summary>
    [Theory]
    [InlineData("install", true)]
    [InlineData("installSendKey", true)]
    [InlineData("milestone", true)]
    [InlineData("demographic", true)]
    [InlineData("socialNetworkTransition", true)]
    [InlineData("level", true)]
    [InlineData("payment", true)]
    [InlineData("economy", true)]
    [InlineData("language", true)]
    [InlineData("session", true)]
    [InlineData("uninstall", true)]
    [InlineData("Install", false)]
    [InlineData("preInstall", false)]
    [InlineData("visit", false)]
    [InlineData("count", false)]
    public void Eleven_call_types_are_high_priority_by_exact_name(string type, bool high)
    {
        // The fragment is empty because the type name alone decides the priority.
        var call = new JsonTrackCall(new Quorvel.Core.JsonUtil.JsonFragment(), type, TrackCallTag.None);

        Assert.Equal(high, new TrackCallPriorityResolver().IsHighPriorityTrackCall(call));
    }

    [Fact]
    public void The_ended_batch_argument_splits_calls_from_typed_events()
    {
        var factory = new JsonTrackCallFactory();
        // Events that wrap a call and one typed event are interleaved, so the split has to go by
        // whether TrackCall is set and has to keep the order within each group.
        var first = new TrackEvent(factory.CreateCountTrack("a")!);
        var typed = new TrackEvent("count.x", "1.0.0", "{}", false);
        var third = new TrackEvent(factory.CreateVisitTrack()!);

        var args = new TrackBatchEventArgs([first, typed, third], true);

        Assert.Equal([first.TrackCall, third.TrackCall], args.TrackCalls!);
        Assert.Equal([typed], args.TrackEvents!);
    }

    [Fact]
    public void Arguments_missing_what_they_need_keep_everything_unset()
    {
        using var log = new PreconditionLog();

        // At least one of the two lists is required. When both are null, the priority stays false
        // although true was passed.
        var cancelable = new CancelableTrackBatchEventArgs(null, null, true);
        // The reason "r" is discarded too, since nothing is stored once the dropped call is
        // missing.
        var dropped = new TrackCallDroppedEventArgs(null, true, TrackCallDroppedCause.Canceled, "r");

        Assert.Equal((null, null, false), (cancelable.TrackCalls, cancelable.TrackEvents, cancelable.IsHighPriority));
        Assert.Equal((null, false, null), (dropped.DroppedCall, dropped.IsHighPriority, dropped.CancelReason));
        Assert.Contains("trackCalls != null || trackEvents != null", log.Messages);
        Assert.Contains("droppedCall", log.Messages);
        // One list is enough, even an empty one; the missing list then reads as empty instead of
        // null.
        Assert.Empty(new CancelableTrackBatchEventArgs([], null, false).TrackEvents!);
    }
}
