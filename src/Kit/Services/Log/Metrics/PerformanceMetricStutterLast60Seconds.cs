/*
 * Reports a stutter rate with the shared device fields; the time span appears only in the metric
 * name, and nothing here measures or checks it.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "stutter_last_60_seconds" metric.</summary>
public class PerformanceMetricStutterLast60Seconds : PerformanceMetricWithDeviceInfo
{
    public const string MetricName = "stutter_last_60_seconds";

    public override string Metric => MetricName;

    public string? StutterRate { get; set; }

    public override Dictionary<string, object?> ToJson()
    {
        var json = base.ToJson();
        json["stutterRate"] = StutterRate;
        return json;
    }
}
