/*
 * Describes one network request as strings: connection, device, request and response details.
 * ToJson copies them into a flat dictionary, and nothing here measures or converts a value. The
 * device model and type are properties of this class, since it implements the interface directly
 * and has no device base to add them.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "network_perf" metric.</summary>
public class PerformanceMetricNetworkPerf : IPerformanceMetric
{
    public const string MetricName = "network_perf";

    public string Metric => MetricName;

    public string? ConnTime { get; set; }

    public string? ConnType { get; set; }

    public string? DeviceModel { get; set; }

    public string? DeviceType { get; set; }

    public string? ReqContLength { get; set; }

    public string? ReqHost { get; set; }

    public string? ReqMethod { get; set; }

    public string? ReqSendTime { get; set; }

    public string? ReqUri { get; set; }

    public string? ResCompressed { get; set; }

    public string? ResContLength { get; set; }

    public string? ResStatus { get; set; }

    public Dictionary<string, object?> ToJson()
    {
        // Yields 12 keys on each call, null where nothing was set; a ResStatus of "200" stays the
        // string "200", not a number.
        var json = new Dictionary<string, object?>();
        json["connTime"] = ConnTime;
        json["connType"] = ConnType;
        json["deviceModel"] = DeviceModel;
        json["deviceType"] = DeviceType;
        json["reqContLength"] = ReqContLength;
        json["reqHost"] = ReqHost;
        json["reqMethod"] = ReqMethod;
        json["reqSendTime"] = ReqSendTime;
        json["reqUri"] = ReqUri;
        json["resCompressed"] = ResCompressed;
        json["resContLength"] = ResContLength;
        json["resStatus"] = ResStatus;
        return json;
    }
}
