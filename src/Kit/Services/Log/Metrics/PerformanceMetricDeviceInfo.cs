/*
 * Reports the device fields its base class writes plus the OS version, which ToJson adds to the
 * dictionary the base call returns.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "device_info" metric.</summary>
public class PerformanceMetricDeviceInfo : PerformanceMetricWithDeviceInfo
{
    public const string MetricName = "device_info";

    public override string Metric => MetricName;

    public string? OSVersion { get; set; }

    public override Dictionary<string, object?> ToJson()
    {
        var json = base.ToJson();
        json["osVersion"] = OSVersion;
        return json;
    }
}
