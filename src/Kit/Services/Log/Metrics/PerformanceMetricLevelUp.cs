/*
 * Records a level id and a timestamp, with no load-time or device fields.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "level_up" metric.</summary>
public class PerformanceMetricLevelUp : IPerformanceMetric
{
    public const string MetricName = "level_up";

    public string Metric => MetricName;

    public string? LevelId { get; set; }

    public string? Timestamp { get; set; }

    public Dictionary<string, object?> ToJson()
    {
        var json = new Dictionary<string, object?>();
        json["levelId"] = LevelId;
        // The caller's string goes out as it is; no clock is read here, so an unset Timestamp
        // gives null.
        json["timestamp"] = Timestamp;
        return json;
    }
}
