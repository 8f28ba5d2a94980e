/*
 * Reports a stutter rate under its own metric name; ToJson extends the base class's device fields
 * with that single value, which the caller supplies as finished text.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "stutter_load_to_interactive" metric.</summary>
public class PerformanceMetricStutterLoadToInteractive : PerformanceMetricWithDeviceInfo
{
    public const string MetricName = "stutter_load_to_interactive";

    public override string Metric => MetricName;

    public string? StutterRate { get; set; }

    public override Dictionary<string, object?> ToJson()
    {
        var json = base.ToJson();
        json["stutterRate"] = StutterRate;
        return json;
    }
}
