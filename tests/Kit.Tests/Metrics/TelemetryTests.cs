/*
 * Checks how telemetry turns timed events and code flows into counts, using a rig whose clock
 * moves only through Advance and whose sent counts are read back from Track. Durations arrive
 * either as a begin and end pair or as a finished sample, and code flows as a begin and an
 * outcome. Both are gathered per key in memory, and counts go out only when a later sample or
 * outcome finds the report interval elapsed, so many tests advance a minute before a final call.
 * Heart beats deal with whatever was left open too long. Telemetry refuses work until the rig is
 * started.
 */
using System.Globalization;
using Kit.Tests.Metrics.Support;
using Quorvel.Core.Util;
using Quorvel.Metrics.Analytics;

namespace Kit.Tests.Metrics;

/// <summary>Recorded events and code flows: durations, buckets, percentiles, limits, clean-up and report timing.</summary>
public sealed class TelemetryTests
{
    /// <summary>
    /// The first report interval; advancing the clock by it makes the next sample or outcome
    /// trigger a report.
    /// </summary>
    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Picks one event's rows by Kingdom, keeping the order in which they were sent. Class carries
    /// the statistic, such as p50, and Value its number; a row lacking a Value would throw here.
    /// </summary>
    private static List<(string Class, long Value)> EventReport(AnalyticsRig rig, string name) =>
        rig.Track.Counts("event").Where(c => c.Kingdom == name).Select(c => (c.Class!, c.Value!.Value)).ToList();

    [Fact]
    public void Nothing_is_recorded_before_the_service_starts()
    {
        // Started is deliberately not called, so each begin must return false and still set its
        // out parameter to the id 0.
        using var rig = new AnalyticsRig();

        Assert.False(rig.Telemetry.BeginRecordedEvent("load", out var id));
        Assert.Equal(0u, id.Id);
        Assert.False(rig.Telemetry.BeginCodeFlow("login", null, out var flow));
        Assert.Equal(0u, flow.Id);
        Assert.False(rig.Telemetry.IsActive);
    }

    [Fact]
    public void Time_in_the_background_does_not_count_into_a_duration()
    {
        using var rig = new AnalyticsRig().Started();
        TimeSpan? measured = null;
        rig.Hooks.RecordedEvent += (_, e) => measured = e.Duration;

        Assert.True(rig.Telemetry.BeginRecordedEvent("load", "cold", out var id));
        // The clock runs 1 s, then 10 min while paused, then 2 s. Only the unpaused spans add up,
        // which gives the 3 s expected below.
        rig.Advance(TimeSpan.FromSeconds(1)).Lifecycle.Pause(true);
        rig.Advance(TimeSpan.FromMinutes(10)).Lifecycle.Pause(false);
        rig.Advance(TimeSpan.FromSeconds(2));
        Assert.True(rig.Telemetry.EndRecordedEvent(id));

        Assert.Equal(TimeSpan.FromSeconds(3), measured);
        // The first end removes the open event, so the same id is refused afterwards instead of
        // producing a second sample.
        Assert.False(rig.Telemetry.EndRecordedEvent(id), "an event ends once");
    }

    [Fact]
    public void An_event_left_open_five_minutes_is_discarded_by_the_next_heart_beat_without_a_report()
    {
        using var rig = new AnalyticsRig().Started();
        var discarded = new List<DiscardedRecordedEventArgs>();
        rig.Hooks.DiscardedRecordedEvent += (_, e) => discarded.Add(e);
        rig.Service.SetGamePhase(GamePhase.InLoading);
        rig.Telemetry.BeginRecordedEvent("load", "cold", out var id);

        // Stops 2 s short of the limit, at 4 min 58 s, where the heart beat must leave the event
        // open. The next step lands on exactly five minutes, which shows that the limit itself
        // already counts as too long.
        rig.Advance(TimeSpan.FromMinutes(5) - TimeSpan.FromSeconds(2)).Service.OnHeartBeat();
        Assert.Empty(discarded);
        rig.Advance(TimeSpan.FromSeconds(2)).Service.OnHeartBeat();

        var e = Assert.Single(discarded);
        // The phase is the one set before the event began. Duration is zero although the event was
        // open for five minutes, so handlers must look at Discarded and not read the zero as a
        // measurement.
        Assert.Equal((GamePhase.InLoading, "load", "cold", TimeSpan.Zero, true), (e.GamePhase, e.EventName, e.EventUserData, e.Duration, e.Discarded));
        // Discarding also closes the id, so a late end finds nothing to finish.
        Assert.False(rig.Telemetry.EndRecordedEvent(id));
        Assert.Empty(rig.Track.Counts("event"));
    }

    /// <summary>
    /// The bucket is the whole part of the base 1.5 logarithm of the milliseconds, held between 0
    /// and 27. For 100 ms the logarithm is about 11.4, giving 11; for 1000 ms about 17.04, giving
    /// 17. Half a millisecond has a negative logarithm and is raised to 0, while 90000 ms would
    /// give 28 and is lowered to 27.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0)]
    [InlineData(1.0, 0)]
    [InlineData(100.0, 11)]
    [InlineData(1000.0, 17)]
    [InlineData(60000.0, 27)]
    [InlineData(90000.0, 27)]
    public void Durations_fall_into_base_one_and_a_half_logarithmic_buckets(double milliseconds, int bucket)
    {
        using var rig = new AnalyticsRig().Started();

        Assert.Equal(bucket, rig.Telemetry.BucketOf(milliseconds));
        // Indexes 0 to 27 make 28 buckets, the last one also taking everything longer than a
        // minute.
        Assert.Equal(28, rig.Telemetry.BucketCount);
    }

    [Fact]
    public void A_base_without_a_logarithm_puts_every_duration_in_one_bucket()
    {
        // The logarithm of 1 is 0, so dividing by it can give no bucket index. Telemetry must fall
        // back to a single bucket and still accept samples.
        using var rig = new AnalyticsRig(b => b.RecordedEventTimePowerBase = 1).Started();

        Assert.Equal(1, rig.Telemetry.BucketCount);
        Assert.True(rig.Telemetry.OnRecordedEvent("load", TimeSpan.FromMilliseconds(250)));
    }

    [Fact]
    public void One_sample_gives_itself_for_every_percentile_and_its_rounded_value_for_the_longest()
    {
        using var rig = new AnalyticsRig().Started();
        // The minute passes before the only sample, so that sample is counted first and then sets
        // off the report that contains it.
        rig.Advance(Minute);

        rig.Telemetry.OnRecordedEvent("load", "cold", TimeSpan.FromMilliseconds(1234.6));

        // Average and percentiles cut 1234.6 down to 1234, but p100 rounds it to 1235, so the
        // longest value can exceed the other figures by one even with a single sample.
        Assert.Equal([("average", 1234L), ("p50", 1234L), ("p90", 1234L), ("p95", 1234L), ("p99", 1234L), ("p100", 1235L)], EventReport(rig, "load"));
        // Family holds the number of samples behind the row, as text, and Genus the user data
        // given with the event.
        Assert.All(rig.Track.Counts("event"), c => Assert.Equal(("InGame", "1", "cold"), (c.Phylum, c.Family, c.Genus)));
    }

    [Fact]
    public void Percentiles_walk_the_buckets_counting_from_zero()
    {
        using var rig = new AnalyticsRig().Started();
        // Samples of 100 and 110 ms have base 1.5 logarithms of about 11.4 and 11.6, so they share
        // bucket 11; 1000 ms falls into bucket 17.
        rig.Telemetry.OnRecordedEvent("load", TimeSpan.FromMilliseconds(100));
        rig.Telemetry.OnRecordedEvent("load", TimeSpan.FromMilliseconds(110));
        rig.Telemetry.OnRecordedEvent("load", TimeSpan.FromMilliseconds(1000));

        // The fourth sample is counted before the report it triggers. The average is 2210 / 4 =
        // 552.5, cut to 552. The p50 rank is 0.5 * 4 = 2, which counted from zero already lies in
        // the upper bucket; counted from one it would still lie in the lower.
        rig.Advance(Minute).Telemetry.OnRecordedEvent("load", TimeSpan.FromMilliseconds(1000));

        // Four samples: the bucket of 100 and 110 ms holds ranks 0-1, the one of 1000 ms ranks 2-3.
        Assert.Equal([("average", 552L), ("p50", 1000L), ("p90", 1000L), ("p95", 1000L), ("p99", 1000L), ("p100", 1000L)], EventReport(rig, "load"));
    }

    [Fact]
    public void Reports_come_with_the_first_sample_after_sixty_seconds_then_after_twice_as_long()
    {
        // One sample arrives each second, so a report can be seen in the very second it becomes
        // due. The first comes at 60, the next 120 s later at 180, and a third would need another
        // 240 s, at 420, beyond the loop's end.
        using var rig = new AnalyticsRig().Started();
        var reportedAt = new List<int>();
        for (var second = 1; second <= 400; second++)
        {
            // Counting the rows before and after the sample detects a report without relying on
            // how many rows it sends.
            var before = rig.Track.Counts("event").Count();
            rig.Advance(TimeSpan.FromSeconds(1)).Telemetry.OnRecordedEvent("tick", TimeSpan.FromMilliseconds(5));
            if (rig.Track.Counts("event").Count() > before)
            {
                reportedAt.Add(second);
            }
        }

        Assert.Equal([60, 180], reportedAt);
    }

    [Fact]
    public void At_most_five_hundred_event_keys_are_kept_and_a_full_map_still_counts_and_reports_the_keys_it_holds()
    {
        using var rig = new AnalyticsRig().Started();
        // Adds 499 keys, so that the sample for "last" becomes the 500th and last one accepted.
        for (var i = 0; i < 499; i++)
        {
            rig.Telemetry.OnRecordedEvent("event" + i.ToString(CultureInfo.InvariantCulture), TimeSpan.FromMilliseconds(5));
        }

        rig.Telemetry.OnRecordedEvent("last", TimeSpan.FromMilliseconds(5));

        // Full: a new key is refused, but its sample still runs the report check, which is due now.
        rig.Advance(Minute).Telemetry.OnRecordedEvent("one-too-many", TimeSpan.FromMilliseconds(5));
        var first = rig.Track.Counts("event").Select(c => c.Kingdom).Distinct().ToList();
        Assert.Equal(500, first.Count);
        Assert.Contains("last", first);
        Assert.DoesNotContain("one-too-many", first);

        // The keys stay after a report, so the map stays full; a held key goes on counting and is reported again.
        var reported = rig.Track.Counts("event").Count();
        // A held key takes this sample although the map is full. No report follows yet, because
        // the first one has just gone out and the interval is now two minutes.
        rig.Telemetry.OnRecordedEvent("event0", TimeSpan.FromMilliseconds(70));
        rig.Advance(TimeSpan.FromMinutes(2)).Telemetry.OnRecordedEvent("another-new-key", TimeSpan.FromMilliseconds(5));
        var second = rig.Track.Counts("event").Skip(reported).ToList();
        // The other 499 keys are still held but have no samples since the last report, so they
        // send no rows.
        Assert.Equal(["event0"], second.Select(c => c.Kingdom).Distinct());
        // The rows of a key end with p100, so the last row of the report carries the longest
        // duration, 70 ms.
        Assert.Equal(("p100", 70L), (second[^1].Class!, second[^1].Value!.Value));
    }

    [Fact]
    public void At_most_five_hundred_code_flow_keys_are_counted_and_a_report_empties_the_full_map_for_new_ones()
    {
        using var rig = new AnalyticsRig().Started();
        // Each flow begins and ends at the same clock time with its own name, so every pass asks
        // for a new key and the last of the 501 finds the map full.
        for (var i = 0; i < 501; i++)
        {
            rig.Telemetry.BeginCodeFlow("flow" + i.ToString(CultureInfo.InvariantCulture), null, out var flow);
            rig.Telemetry.EndCodeFlowWithSuccess(flow, null);
        }

        // The 501st key was refused; the next outcome, of a key never seen, still brings the due report.
        rig.Telemetry.BeginCodeFlow("late", null, out var late);
        // "late" does not get a key either, yet its outcome still runs the report check, which the
        // elapsed minute has made due.
        rig.Advance(Minute).Telemetry.EndCodeFlowWithSuccess(late, null);
        var first = rig.Track.Counts("code_flow").Select(c => c.Kingdom).ToList();
        // Both sides are sorted the same way, so only the set of keys is compared and not the
        // order of the report. Neither "flow500" nor "late" may appear.
        Assert.Equal(Enumerable.Range(0, 500).Select(i => "flow" + i.ToString(CultureInfo.InvariantCulture)).Order(StringComparer.Ordinal), first.Order(StringComparer.Ordinal));

        // Emptied by the report, the map takes new keys again.
        rig.Telemetry.BeginCodeFlow("after", null, out var after);
        rig.Telemetry.EndCodeFlowWithSuccess(after, null);
        rig.Telemetry.BeginCodeFlow("after", null, out var again);
        // The interval has doubled, so two minutes are needed before this second outcome brings
        // the next report.
        rig.Advance(TimeSpan.FromMinutes(2)).Telemetry.EndCodeFlowWithSuccess(again, null);
        // Skips the first report's rows. Both "after" outcomes share one key, so a single row with
        // the value 2 remains.
        var count = Assert.Single(rig.Track.Counts("code_flow").Skip(first.Count));
        Assert.Equal(("after", 2L), (count.Kingdom, count.Value));
    }

    [Fact]
    public void At_most_five_hundred_events_may_be_open()
    {
        // Lowers the limit to 3 so that the refusal is reached quickly. All begins use the same
        // name, which shows that the limit counts open events and not distinct keys.
        using var rig = new AnalyticsRig(b => b.TelemetryRecordEventLimit = 3).Started();
        for (var i = 0; i < 3; i++)
        {
            Assert.True(rig.Telemetry.BeginRecordedEvent("open", out _));
        }

        Assert.False(rig.Telemetry.BeginRecordedEvent("open", out var refused));
        Assert.Equal(0u, refused.Id);
    }

    [Fact]
    public void Keys_are_reported_in_the_culture_aware_order_of_their_texts()
    {
        // The current culture outlives this test on its thread, so it is saved here and put back
        // in the finally block even when an assertion fails; otherwise later tests could sort
        // differently.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            using var rig = new AnalyticsRig().Started();
            foreach (var name in new[] { "b", "B", "a", "_z" })
            {
                rig.Telemetry.OnRecordedEvent(name, TimeSpan.FromMilliseconds(5));
            }

            // The second "a" adds no key and only makes the report due. Distinct keeps the order
            // of first appearance, so the names read below show the order in which keys were
            // reported.
            rig.Advance(Minute).Telemetry.OnRecordedEvent("a", TimeSpan.FromMilliseconds(5));

            // Ordinal order would be "B", "_z", "a", "b".
            Assert.Equal(["_z", "a", "b", "B"], rig.Track.Counts("event").Select(c => c.Kingdom).Distinct());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_code_flow_never_ended_is_counted_missing_after_five_minutes()
    {
        using var rig = new AnalyticsRig().Started();
        var missing = new List<MissingCodeFlowEventArgs>();
        rig.Hooks.MissingCodeFlow += (_, e) => missing.Add(e);
        rig.Telemetry.BeginCodeFlow("login", "guest", out var flow);

        // One heart beat both closes the flow as missing and sends its count: the five minutes
        // also exceed the first report interval, so the missing outcome triggers the report
        // itself.
        rig.Advance(TimeSpan.FromMinutes(5)).Service.OnHeartBeat();

        var e = Assert.Single(missing);
        Assert.Equal(("login", "guest", CodeFlowState.Missing, (string?)null), (e.CodeFlowName, e.CodeFlowUserData, e.State, e.CodeFlowInfo));
        // The flow is already closed as missing, so a late success is refused and cannot be
        // counted as a second outcome.
        Assert.False(rig.Telemetry.EndCodeFlowWithSuccess(flow, "late"));
        var count = Assert.Single(rig.Track.Counts("code_flow"));
        Assert.Equal(("login", "Missing", "1", "guest", 1L), (count.Kingdom, count.Class, count.Family, count.Genus, count.Value));
    }

    [Fact]
    public void A_failure_needs_a_reason_and_leaves_the_flow_open_without_one()
    {
        using var rig = new AnalyticsRig().Started();
        rig.Telemetry.BeginCodeFlow("login", null, out var flow);

        // An empty reason is refused without closing the flow, so the caller can still end the
        // same id with a proper one.
        Assert.False(rig.Telemetry.EndCodeFlowWithFailure(flow, ""));
        Assert.True(rig.Telemetry.EndCodeFlowWithFailure(flow, "timeout"));
    }

    [Fact]
    public void Outcomes_are_counted_by_state_and_info_and_reported_at_the_doubling_interval()
    {
        using var rig = new AnalyticsRig().Started();
        var hooked = new List<(CodeFlowState, string?)>();
        rig.Hooks.CodeFlow += (_, e) => hooked.Add((e.State, e.CodeFlowInfo));
        // Three outcomes are gathered within the first interval; the fourth, a minute later, is
        // counted and then triggers the report.
        End(rig, true, "ok");
        End(rig, true, "");
        End(rig, false, "timeout");
        rig.Advance(Minute);
        End(rig, true, "ok");

        // Class joins state and info with an underscore, and an empty info leaves the state alone.
        // The two "ok" outcomes merge into one row of 2. Rows are not in order of arrival, since
        // "Success" precedes "Success_ok", which ended first.
        Assert.Equal(
            [("Success", 1L), ("Success_ok", 2L), ("Failure_timeout", 1L)],
            rig.Track.Counts("code_flow").Select(c => (c.Class!, c.Value!.Value)));
        // Family is the total over all outcomes of the flow, 1 + 2 + 1 = 4, and so is the same in
        // each row, unlike Value.
        Assert.All(rig.Track.Counts("code_flow"), c => Assert.Equal(("login", "InGame", "4", (string?)null), (c.Kingdom, c.Phylum, c.Family, c.Genus)));
        // The hook is raised once per outcome, four times, while the report merges them into three
        // rows.
        Assert.Equal(4, hooked.Count);
    }

    /// <summary>
    /// Runs one "login" flow from begin to end at the current clock time and asserts that the end
    /// was accepted. An empty info is fine only for a success.
    /// </summary>
    private static void End(AnalyticsRig rig, bool success, string info)
    {
        rig.Telemetry.BeginCodeFlow("login", null, out var flow);
        Assert.True(success ? rig.Telemetry.EndCodeFlowWithSuccess(flow, info) : rig.Telemetry.EndCodeFlowWithFailure(flow, info));
    }

    /// <summary>
    /// The info comes from how the task ended: a fixed "success", the error text of a failed
    /// result, "unknown" when that text is null, or a fixed word for a faulted or cancelled task.
    /// The message "no value" given beside the null error is not used.
    /// </summary>
    [Theory]
    [InlineData("done", "success")]
    [InlineData("failed", "Timeout")]
    [InlineData("failed-without-error", "unknown")]
    [InlineData("faulted", "TaskFaulted")]
    [InlineData("canceled", "TaskCanceled")]
    public void A_wrapped_task_ends_its_timing_by_how_it_ended(string outcome, string info)
    {
        using var rig = new AnalyticsRig().Started();
        var flows = new List<(CodeFlowState State, string? Info, string? UserData)>();
        rig.Hooks.CodeFlow += (_, e) => flows.Add((e.State, e.CodeFlowInfo, e.CodeFlowUserData));
        var recorded = 0;
        rig.Hooks.RecordedEvent += (_, _) => recorded++;
        var wrapper = new AnalyticsTelemetryWrapper(rig.Telemetry, "wrapper-data");
        // Completed by hand below, so the wrapper first sees a running task and must attach to its
        // later completion.
        var source = new TaskCompletionSource<Result>();

        var wrapped = wrapper.WrapWithTelemetry("Fetch", source.Task);
        Assert.False(wrapped.IsCompleted);
        switch (outcome)
        {
            case "done": source.SetResult(Result.Success()); break;
            case "failed": source.SetResult(Result.Error("Timeout")); break;
            case "failed-without-error": source.SetResult(Result.Error(null, "no value")); break;
            case "faulted": source.SetException(new InvalidOperationException("boom")); break;
            default: source.SetCanceled(); break;
        }

        // The status is compared without waiting, so the wrapper has to finish during the Set call
        // above. Faults and cancellation must also pass through, not turn into a failed result.
        Assert.Equal(source.Task.Status, wrapped.Status);
        Assert.Equal((outcome == "done" ? CodeFlowState.Success : CodeFlowState.Failure, info, "wrapper-data"), Assert.Single(flows));
        // Each wrapped task yields one recorded duration besides its code flow, whatever the
        // outcome.
        Assert.Equal(1, recorded);
    }

    [Fact]
    public void An_inactive_telemetry_hands_the_task_back_untouched()
    {
        using var rig = new AnalyticsRig();
        var task = Task.FromResult(Result.Success());

        // The very same task instance must come back, so no continuation is put around it when
        // nothing would be recorded.
        Assert.Same(task, new AnalyticsTelemetryWrapper(rig.Telemetry, null).WrapWithTelemetry("Fetch", task));
    }

    [Fact]
    public async Task A_task_without_a_result_counts_its_completion_as_success()
    {
        using var rig = new AnalyticsRig().Started();
        var flows = new List<CodeFlowState>();
        rig.Hooks.CodeFlow += (_, e) => flows.Add(e.State);

        // A plain Task carries no result to inspect, so the wrapper supplies a successful Result
        // once the task completes.
        var wrapped = new AnalyticsTelemetryWrapper(rig.Telemetry, null).WrapWithTelemetry("Save", Task.CompletedTask);

        Assert.True((await wrapped).IsSuccessful);
        Assert.Equal([CodeFlowState.Success], flows);
    }

    [Fact]
    public void After_disposal_nothing_is_recorded()
    {
        using var rig = new AnalyticsRig().Started();
        // The rig was started first, so the refusals below come from the disposal and not from a
        // service that never ran.
        rig.Telemetry.Dispose();

        Assert.False(rig.Telemetry.IsActive);
        Assert.False(rig.Telemetry.OnRecordedEvent("load", TimeSpan.FromSeconds(1)));
        Assert.False(rig.Telemetry.BeginCodeFlow("login", null, out _));
    }
}
