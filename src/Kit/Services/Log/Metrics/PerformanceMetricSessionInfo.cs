/*
 * Puts network connection, resume type and session id into a new dictionary on each ToJson call.
 * It implements IPerformanceMetric directly, so its records carry none of the device fields that
 * PerformanceMetricWithDeviceInfo adds.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "session_info" metric.</summary>
public class PerformanceMetricSessionInfo : IPerformanceMetric
{
    public const string MetricName = "session_info";

    public string Metric => MetricName;

    public string? NetworkConnection { get; set; }

    public string? ResumeType { get; set; }

    public string? SessionId { get; set; }

    public Dictionary<string, object?> ToJson()
    {
        var json = new Dictionary<string, object?>();
        json["networkConnection"] = NetworkConnection;
        json["resumeType"] = ResumeType;
        json["sessionId"] = SessionId;
        return json;
    }
}
