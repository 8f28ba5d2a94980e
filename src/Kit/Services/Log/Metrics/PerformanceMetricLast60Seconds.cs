namespace Quorvel.Drak.Services.Log;

/// <summary>The "last_60_seconds" metric.</summary>
public class PerformanceMetricLast60Seconds : PerformanceMetricWithDeviceInfo
{
    public const string MetricName = "last_60_seconds";

    public override string Metric => MetricName;

    public string? AvgFrameTimeMS { get; set; }

    public string? Defcon { get; set; }

    public string? MaxFrameTimeMS { get; set; }

    public string? MemUsageMB { get; set; }

    /// <summary>Kept for producers that set it; the back end does not take it with this metric.</summary>
    public string? LevelId { get; set; }

    public override Dictionary<string, object?> ToJson()
    {
        var json = base.ToJson();
        json["avgFrameTimeMS"] = AvgFrameTimeMS;
        json["defcon"] = Defcon;
        json["maxFrameTimeMS"] = MaxFrameTimeMS;
        json["memUsageMB"] = MemUsageMB;
        return json;
    }
}
