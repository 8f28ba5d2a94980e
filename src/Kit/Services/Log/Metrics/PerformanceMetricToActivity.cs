/*
 * Combines frame times, memory use, a defcon value and a game action id with the shared device
 * fields in one record. The values are strings passed on unchanged, so the caller formats numbers
 * before setting them.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "to_activity" metric.</summary>
public class PerformanceMetricToActivity : PerformanceMetricWithDeviceInfo
{
    public const string MetricName = "to_activity";

    public override string Metric => MetricName;

    public string? AvgFrameTime { get; set; }

    public string? Defcon { get; set; }

    public string? GameActionId { get; set; }

    public string? MaxFrameTime { get; set; }

    public string? MemUsage { get; set; }

    public override Dictionary<string, object?> ToJson()
    {
        var json = base.ToJson();
        json["avgFrameTime"] = AvgFrameTime;
        json["defcon"] = Defcon;
        json["gameActionId"] = GameActionId;
        json["maxFrameTime"] = MaxFrameTime;
        json["memUsage"] = MemUsage;
        return json;
    }
}
