using System.Globalization;
using System.Text.Json;

namespace ServiceFake.Log;

/// <summary>
/// The remote log routes of the fake: single entries per level, batches of entries, single metrics and
/// batches of metrics. It keeps every entry and metric it accepted, in arrival order.
/// </summary>
/// <remarks>
/// <code>
/// using var fake = FakeServer.Start();
/// var log = FakeLogService.AddTo(fake, "app-1", snid: 47, clientId: 7);
/// log.Reject = entry => entry.TryGetProperty("bad", out _);     // answered with status_code 5 and an error object
/// ... log.Entries[0].GetProperty("level").GetString(), log.Batches[0].Modifiers ...
/// fake.Script("POST", log.LevelsPath, FakeReply.Status(503));   // the next batch fails as a whole
/// </code>
/// A batch is answered {"http_code":200,"data":[…]} with one element per entry or metric: {"status_code":0},
/// or for a rejected entry {"status_code":5,"error_data":{"code":12,"message":"rejected"}}. A single call is
/// answered {"http_code":200,"status_code":0}. A body that is not what the route takes is 400 with an
/// "error_data" object.
/// </remarks>
public sealed class FakeLogService
{
    /// <summary>The levels the log appender writes; each has its single-entry route.</summary>
    public static readonly IReadOnlyList<string> AppenderLevels = ["trace", "debug", "info", "warn", "error"];

    /// <summary>The metric names of the kit's records; each has its single-metric route.</summary>
    public static readonly IReadOnlyList<string> MetricNames =
    [
        "app_info", "between_levels", "complete", "demographic", "device_info", "first_click", "interactive",
        "last_60_seconds", "level", "level_up", "load_to_interactive", "lobby", "login_funnel", "login_funnel_failure",
        "login_funnel_view", "network_perf", "session_info", "stutter_game_action", "stutter_last_60_seconds",
        "stutter_level", "stutter_load_to_interactive", "to_activity",
    ];

    private readonly object gate = new();
    private readonly List<JsonElement> entries = [];
    private readonly List<JsonElement> metrics = [];
    private readonly List<FakeLogBatch> batches = [];

    private FakeLogService(string appId, int snid, int clientId)
    {
        Prefix = "/log/v1/app/" + appId;
        LevelsPath = Prefix + "/levels";
        PerfPrefix = string.Create(CultureInfo.InvariantCulture, $"{Prefix}/perf/sn/{snid}/client/{clientId}");
        MetricsPath = PerfPrefix + "/metrics";
    }

    public string Prefix { get; }

    public string LevelsPath { get; }

    public string PerfPrefix { get; }

    public string MetricsPath { get; }

    /// <summary>Entries this returns true for are answered as rejected, one by one.</summary>
    public Func<JsonElement, bool>? Reject { get; set; }

    /// <summary>Every entry accepted, single or batched, with its "level".</summary>
    public IReadOnlyList<JsonElement> Entries
    {
        get
        {
            lock (gate) return [.. entries];
        }
    }

    /// <summary>Every metric accepted, with its "metric" name.</summary>
    public IReadOnlyList<JsonElement> Metrics
    {
        get
        {
            lock (gate) return [.. metrics];
        }
    }

    /// <summary>Every batch of entries received, rejected entries included.</summary>
    public IReadOnlyList<FakeLogBatch> Batches
    {
        get
        {
            lock (gate) return [.. batches];
        }
    }

    public static FakeLogService AddTo(FakeServer server, string appId, int snid, int clientId)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentException.ThrowIfNullOrEmpty(appId);
        var service = new FakeLogService(appId, snid, clientId);
        server.Route("POST", service.LevelsPath, service.TakeEntries);
        foreach (var level in AppenderLevels)
        {
            server.Route("POST", service.LevelPath(level), request => service.TakeEntry(level, request));
        }

        server.Route("POST", service.MetricsPath, service.TakeMetrics);
        foreach (var name in MetricNames)
        {
            server.Route("POST", service.MetricPath(name), request => service.TakeMetric(name, request));
        }

        return service;
    }

    public string LevelPath(string level) => Prefix + "/level/" + level;

    public string MetricPath(string metric) => PerfPrefix + "/metric/" + metric;

    private static FakeReply Ok() => FakeReply.Json(200, "{\"http_code\":200,\"status_code\":0}");

    private static FakeReply Malformed(string what) =>
        FakeReply.Json(400, "{\"http_code\":400,\"error_data\":{\"code\":400,\"category\":\"log.request\",\"message\":" + JsonSerializer.Serialize(what) + "}}");

    private static JsonElement? ReadObject(RecordedRequest request)
    {
        try
        {
            using var document = JsonDocument.Parse(request.Body);
            return document.RootElement.ValueKind == JsonValueKind.Object ? document.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private FakeReply TakeEntry(string level, RecordedRequest request)
    {
        if (ReadObject(request) is not { } entry)
        {
            return Malformed("The entry is not a JSON object.");
        }

        lock (gate) entries.Add(WithLevel(entry, level));
        return Ok();
    }

    private FakeReply TakeMetric(string name, RecordedRequest request)
    {
        if (ReadObject(request) is not { } metric)
        {
            return Malformed("The metric is not a JSON object.");
        }

        lock (gate) metrics.Add(metric);
        return Ok();
    }

    private FakeReply TakeEntries(RecordedRequest request)
    {
        if (ReadObject(request) is not { } body || !body.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
        {
            return Malformed("The batch has no \"data\" list.");
        }

        var modifiers = body.TryGetProperty("modifiers", out var given) ? given : (JsonElement?)null;
        var answers = new List<string>();
        lock (gate)
        {
            batches.Add(new FakeLogBatch([.. data.EnumerateArray()], modifiers));
            foreach (var entry in data.EnumerateArray())
            {
                if (Reject?.Invoke(entry) == true)
                {
                    answers.Add("{\"status_code\":5,\"error_data\":{\"code\":12,\"message\":\"rejected\"}}");
                    continue;
                }

                entries.Add(entry);
                answers.Add("{\"status_code\":0}");
            }
        }

        return FakeReply.Json(200, "{\"http_code\":200,\"data\":[" + string.Join(',', answers) + "]}");
    }

    private FakeReply TakeMetrics(RecordedRequest request)
    {
        if (ReadObject(request) is not { } body || !body.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
        {
            return Malformed("The batch has no \"data\" list.");
        }

        lock (gate) metrics.AddRange(data.EnumerateArray());
        return FakeReply.Json(200, "{\"http_code\":200,\"data\":[" + string.Join(',', data.EnumerateArray().Select(_ => "{\"status_code\":0}")) + "]}");
    }

    private static JsonElement WithLevel(JsonElement entry, string level)
    {
        var fields = entry.EnumerateObject().ToDictionary(property => property.Name, property => (object)property.Value);
        fields["level"] = level;
        return JsonSerializer.SerializeToElement(fields);
    }
}
