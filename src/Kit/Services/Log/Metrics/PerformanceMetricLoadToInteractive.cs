/*
 * Combines the load-time fields of its base with frame time, memory and defcon readings in a
 * single record.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "load_to_interactive" metric.</summary>
public class PerformanceMetricLoadToInteractive : PerformanceMetricWithLoadTime
{
    public const string MetricName = "load_to_interactive";

    public override string Metric => MetricName;

    public string? AvgFrameTime { get; set; }

    public string? MaxFrameTime { get; set; }

    public string? MemUsage { get; set; }

    public string? Defcon { get; set; }

    public override Dictionary<string, object?> ToJson()
    {
        // Has to run first, since it supplies the dictionary filled below; that relies on the base
        // returning a new one per call.
        var json = base.ToJson();
        json["avgFrameTime"] = AvgFrameTime;
        json["maxFrameTime"] = MaxFrameTime;
        json["memUsage"] = MemUsage;
        json["defcon"] = Defcon;
        return json;
    }
}
