/*
 * Follows log metrics from their builders through a DrakLogServiceAdapter into fake log services
 * that keep whatever reaches them. The first tests drive the adapter directly: single records,
 * batches, entry modifiers and refused records. The later ones put the adapter into the settings
 * of an AnalyticsRig, so frame statistics, code flows and call timing take the path the analytics
 * service gives them. There the rig's clock moves only through Advance, and a report is read from
 * the fake log's Batches or from the rig's tracking calls.
 */
using Kit.Tests.Metrics.Support;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Track;
using Quorvel.Metrics.Analytics;
using Quorvel.Metrics.Analytics.Adapters;
using Quorvel.Metrics.Analytics.Adapters.Implementations;

namespace Kit.Tests.Metrics;

/// <summary>The analytics facade over the remote log: records, batches, modifiers, and the reports routed through it.</summary>
public sealed class LogServiceAdapterTests
{
    /// <summary>
    /// The defaults make a record that passes the checks, so a test spoils just the value it is
    /// about, such as an empty category or zero samples.
    /// </summary>
    private static LogPerformanceBuilder Builder(string category, double frameTime = 16, int samples = 10) => new()
    {
        Category = category,
        GamePhase = "InGame",
        AppVersion = "1.2.3",
        MemoryUsageMB = 200,
        SessionId = "s-1",
        FrameTime = frameTime,
        NumberOfSamples = samples,
    };

    private static string Category(Quorvel.Drak.Services.Log.IPerformanceMetric metric) => (string)metric.ToJson()["category"]!;

    [Fact]
    public void A_batch_keeps_the_newest_metrics_up_to_its_limit_and_goes_as_one_request()
    {
        var log = new RecordingLogService();
        var adapter = new DrakLogServiceAdapter(log, 2);

        // With a limit of 2 the third record pushes out the oldest: a, b, c leaves b and c, still
        // in the order they were logged.
        adapter.StartBatch();
        adapter.LogPerformance(Builder("a"));
        adapter.LogPerformance(Builder("b"));
        adapter.LogPerformance(Builder("c"));
        // Collected records must stay in the adapter until EndBatch; the log has seen nothing yet.
        Assert.Empty(log.Batches);
        adapter.EndBatch();

        Assert.Equal(["b", "c"], Assert.Single(log.Batches).Select(Category));
        Assert.Empty(log.Single);
    }

    [Fact]
    public void End_without_start_sends_nothing_and_a_second_start_keeps_what_was_collected()
    {
        var log = new RecordingLogService();
        var adapter = new DrakLogServiceAdapter(log, 10);

        // No batch is open here, so this call must not produce an empty request, which the
        // Assert.Single below would count.
        adapter.EndBatch();
        adapter.StartBatch();
        adapter.LogPerformance(Builder("a"));
        // Starting again while a batch is open must not clear it, or "a" would be missing from the
        // result.
        adapter.StartBatch();
        adapter.LogPerformance(Builder("b"));
        adapter.EndBatch();
        // The batch is already closed, so this must not send its records a second time.
        adapter.EndBatch();

        Assert.Equal(["a", "b"], Assert.Single(log.Batches).Select(Category));
    }

    [Fact]
    public void Entry_modifiers_run_in_order_on_every_metric_before_it_is_sent()
    {
        var log = new RecordingLogService();
        var adapter = new DrakLogServiceAdapter(log, 10);
        adapter.AddEntryModifier(metric => metric.ToJson()["order"] = "first");
        // A null modifier between two real ones must neither throw nor stop the one after it.
        adapter.AddEntryModifier(null);
        // This appends to the value the first modifier set, so the expected text comes out only if
        // they run in the order they were added.
        adapter.AddEntryModifier(metric => metric.ToJson()["order"] += " then second");

        adapter.LogPerformance(Builder("direct"));
        adapter.StartBatch();
        adapter.LogPerformance(Builder("batched"));
        adapter.EndBatch();

        Assert.Equal("first then second", log.Single.Single().ToJson()["order"]);
        Assert.Equal("first then second", log.Batches.Single().Single().ToJson()["order"]);
    }

    [Fact]
    public void A_record_carries_the_base_fields_in_order_and_its_own_only_when_they_are_valid()
    {
        var full = new LogPerformanceMetric(Builder("fps_p50", 16, 11)).ToJson();
        Assert.Equal(["category", "gamePhase", "appVersion", "memUsageMB", "sessionId", "frameTime", "numberOfSamples"], full.Keys);

        // Zero samples make the frame time invalid, so the field is left out while the record
        // keeps its name and is still usable.
        var noSamples = new LogPerformanceMetric(Builder("fps_p50", 16, 0));
        Assert.Equal(LogPerformanceMetric.MetricName, noSamples.Metric);
        Assert.DoesNotContain("frameTime", noSamples.ToJson().Keys);

        // The empty CrashInfo is dropped and the device model kept. The memory and session keys
        // appear even though this builder sets neither.
        var crash = new LogCrashMetric(new LogCrashBuilder { Category = "crash", GamePhase = "InGame", AppVersion = "1", CrashInfo = "", DeviceModel = "Phone" });
        Assert.Equal(["category", "gamePhase", "appVersion", "memUsageMB", "sessionId", "deviceModel"], crash.ToJson().Keys);

        var load = new LogLoadTimeMetric(new LogLoadTimeBuilder
        {
            Category = "cold_boot",
            GamePhase = "InGame",
            AppVersion = "1",
            LoadTime = 2.5,
            ClientId = ClientId.AndroidTablet,
            DeviceMemoryMB = 4096,
        });
        var device = load.ToJson();
        Assert.Equal(("AndroidTablet", 4096.0, 2.5), (device["clientId"], device["deviceMemoryMB"], device["loadTime"]));
        Assert.False(device.ContainsKey("carrierName"));
        // ToJson hands back the same dictionary each time, which is what lets an entry modifier's
        // edits reach the log.
        Assert.Same(device, load.ToJson());
    }

    [Fact]
    public void A_record_whose_builder_failed_its_checks_has_no_name_and_is_not_sent()
    {
        var log = new RecordingLogService();
        var adapter = new DrakLogServiceAdapter(log, 10);
        // An empty category fails the builder's checks, and the metric then has an empty name and
        // no fields.
        var nameless = new LogPerformanceMetric(Builder(""));
        Assert.Equal(("", 0), (nameless.Metric, nameless.ToJson().Count));

        adapter.LogPerformance(Builder(""));
        adapter.StartBatch();
        // A negative memory figure is refused inside a batch too, without spoiling the valid
        // record that follows.
        adapter.LogPerformance(new LogPerformanceBuilder { Category = "x", GamePhase = "InGame", AppVersion = "1", MemoryUsageMB = -1 });
        adapter.LogPerformance(Builder("kept"));
        adapter.EndBatch();

        Assert.Empty(log.Single);
        Assert.Equal(["kept"], Assert.Single(log.Batches).Select(Category));
    }

    [Fact]
    public void Frame_statistics_through_the_facade_go_as_one_batch_of_six_records_and_still_as_typed_events()
    {
        var log = new RecordingLogService();
        // The facade has to be set through the builder, because the rig builds its settings inside
        // its constructor.
        using var rig = new AnalyticsRig(b => b.LogServiceFacade = new DrakLogServiceAdapter(log, 20)).Started();
        for (var i = 0; i < 10; i++)
        {
            rig.Service.DoTrackFrameTime(16.0);
        }

        // The frame that arrives after the minute triggers the report and is counted in it, hence
        // 11 samples and not 10.
        rig.Advance(TimeSpan.FromSeconds(60)).Service.DoTrackFrameTime(39.6);

        var batch = Assert.Single(log.Batches);
        Assert.Equal(["fps_average", "fps_p50", "fps_p90", "fps_p95", "fps_p99", "fps_p100"], batch.Select(Category));
        // The average is (10 × 16.0 + 39.6) / 11 ≈ 18.15, expected as 18.0, and 39.6 is expected
        // as 40.0. Among the percentiles only fps_p100 shows the slow frame.
        Assert.Equal([18.0, 16.0, 16.0, 16.0, 16.0, 40.0], batch.Select(m => (double)m.ToJson()["frameTime"]!));
        Assert.All(batch, m => Assert.Equal((11, "InGame", "AndroidPhone", 321.5), ((int)m.ToJson()["numberOfSamples"]!, m.ToJson()["gamePhase"], m.ToJson()["clientId"], m.ToJson()["memUsageMB"])));
        // With a facade in place the statistics no longer go out as "performance" counts, but the
        // typed events still do.
        Assert.Empty(rig.Track.Counts("performance"));
        Assert.Equal(6, rig.Track.Events(YelmTrackGamePerformance.EventName).Count());
    }

    [Fact]
    public void Code_flows_through_the_facade_name_their_category_with_a_trailing_underscore_for_no_info()
    {
        var log = new RecordingLogService();
        using var rig = new AnalyticsRig(b => b.LogServiceFacade = new DrakLogServiceAdapter(log, 20)).Started();
        rig.Telemetry.BeginCodeFlow("login", "guest", out var first);
        rig.Telemetry.EndCodeFlowWithSuccess(first, "");
        // Moving the clock sends nothing by itself, so both flows end up in the one batch.
        rig.Advance(TimeSpan.FromMinutes(1));
        rig.Telemetry.BeginCodeFlow("login", "guest", out var second);
        rig.Telemetry.EndCodeFlowWithFailure(second, "timeout");

        var batch = Assert.Single(log.Batches);
        // An empty info still leaves its separator, giving "codeFlow_login_Success_".
        Assert.Equal(["codeFlow_login_Success_", "codeFlow_login_Failure_timeout"], batch.Select(Category));
        Assert.All(batch, m => Assert.Equal("InGame-guest", m.ToJson()["gamePhase"]));
    }

    [Fact]
    public void The_telemetry_times_every_call_of_a_log_package_service_behind_the_facade()
    {
        var log = new RecordingLogService();
        using var rig = new AnalyticsRig(b => b.LogServiceFacade = new DrakLogServiceAdapter(log, 20)).Started();
        var flows = new List<(string?, CodeFlowState, string?)>();
        rig.Hooks.CodeFlow += (_, e) => flows.Add((e.CodeFlowName, e.State, e.CodeFlowInfo));
        rig.Telemetry.LogServiceUserData = "log";

        // Take the source before the call, since LogPerformance replaces NextCall with a fresh one
        // for the call after.
        var call = log.NextCall;
        rig.Settings.LogServiceFacade!.LogPerformance(Builder("direct"));
        Assert.Empty(flows);
        // The flow is reported when the call's task completes, with the error as its info. The
        // assert below does not wait, so the report must be made before SetResult returns.
        call.SetResult(Result.Error("Timeout"));

        Assert.Equal([("LogService.LogPerformance(metric)", CodeFlowState.Failure, "Timeout")], flows);
    }

    [Fact]
    public void A_service_without_start_events_is_not_timed_and_a_disposed_telemetry_stops_listening()
    {
        var plain = new PlainLogService();
        using (var rig = new AnalyticsRig(b => b.LogServiceFacade = new DrakLogServiceAdapter(plain, 20)).Started())
        {
            var flows = 0;
            rig.Hooks.CodeFlow += (_, _) => flows++;
            rig.Settings.LogServiceFacade!.LogPerformance(Builder("direct"));
            Assert.Equal((1, 0), (plain.Sent.Count, flows));
        }

        var log = new RecordingLogService();
        using var other = new AnalyticsRig(b => b.LogServiceFacade = new DrakLogServiceAdapter(log, 20)).Started();
        var begun = 0;
        // This handler sits on the facade itself and stays attached, so a zero count shows that
        // the facade passes on no more start events once the telemetry is disposed.
        other.Settings.LogServiceFacade!.BeginLog += (_, _) => begun++;
        other.Telemetry.Dispose();
        other.Settings.LogServiceFacade.LogPerformance(Builder("after"));

        Assert.Equal(0, begun);
    }
}
