/*
 * Gathers build, version, SKU and session strings set by a caller and turns them into the field
 * dictionary of one metric record.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "app_info" metric.</summary>
public class PerformanceMetricAppInfo : IPerformanceMetric
{
    public const string MetricName = "app_info";

    public string Metric => MetricName;

    public string? AppBuildNumber { get; set; }

    public string? AppVersion { get; set; }

    public string? BuildId { get; set; }

    public string? GameSKU { get; set; }

    public string? SessionId { get; set; }

    public Dictionary<string, object?> ToJson()
    {
        // Built anew on each call, so changing the result leaves this object alone; a property
        // never set still gives its key, with null.
        var json = new Dictionary<string, object?>();
        json["appBuildNumber"] = AppBuildNumber;
        json["appVersion"] = AppVersion;
        json["buildId"] = BuildId;
        json["gameSKU"] = GameSKU;
        json["sessionId"] = SessionId;
        return json;
    }
}
