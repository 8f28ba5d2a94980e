/*
 * Adds frame time, memory, defcon and level fields to those its base class writes, and names the
 * record between_levels.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "between_levels" metric.</summary>
public class PerformanceMetricBetweenLevels : PerformanceMetricWithDeviceInfo
{
    public const string MetricName = "between_levels";

    public override string Metric => MetricName;

    public string? AvgFrameTime { get; set; }

    public string? Defcon { get; set; }

    public string? LevelId { get; set; }

    public string? MaxFrameTime { get; set; }

    public string? MemUsage { get; set; }

    public override Dictionary<string, object?> ToJson()
    {
        var json = base.ToJson();
        // Frame time and memory keys carry no unit here, whereas last_60_seconds writes
        // avgFrameTimeMS and memUsageMB, so the two key sets are not interchangeable.
        json["avgFrameTime"] = AvgFrameTime;
        json["defcon"] = Defcon;
        json["levelId"] = LevelId;
        json["maxFrameTime"] = MaxFrameTime;
        json["memUsage"] = MemUsage;
        return json;
    }
}
