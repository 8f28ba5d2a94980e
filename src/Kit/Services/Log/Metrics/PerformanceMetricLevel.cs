/*
 * Extends the load-time record with a level id and a sequence, both kept as strings.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "level" metric.</summary>
public class PerformanceMetricLevel : PerformanceMetricWithLoadTime
{
    public const string MetricName = "level";

    public override string Metric => MetricName;

    public string? LevelId { get; set; }

    public string? Sequence { get; set; }

    public override Dictionary<string, object?> ToJson()
    {
        var json = base.ToJson();
        // Written through the indexer, which replaces an existing key where Add would throw.
        json["levelId"] = LevelId;
        json["sequence"] = Sequence;
        return json;
    }
}
