/*
 * Ties a stutter rate to one level id: ToJson lets the base class fill the device fields first,
 * then adds both values, null when not set.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "stutter_level" metric.</summary>
public class PerformanceMetricStutterLevel : PerformanceMetricWithDeviceInfo
{
    public const string MetricName = "stutter_level";

    public override string Metric => MetricName;

    public string? LevelId { get; set; }

    public string? StutterRate { get; set; }

    public override Dictionary<string, object?> ToJson()
    {
        var json = base.ToJson();
        json["levelId"] = LevelId;
        json["stutterRate"] = StutterRate;
        return json;
    }
}
