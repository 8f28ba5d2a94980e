/*
 * Gives metric records a common set of device, session and count fields, which subclasses extend
 * by calling the base ToJson and adding keys to its result. Values are read when ToJson runs, so a
 * metric changed while it waits in LogService's queue is sent with the later values.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The device fields that most records share.</summary>
public abstract class PerformanceMetricWithDeviceInfo : IPerformanceMetric
{
    public string? BuildId { get; set; }

    public string? DeviceManufacturer { get; set; }

    public string? DeviceMemoryMB { get; set; }

    public string? DeviceModel { get; set; }

    public string? DeviceSKU { get; set; }

    public string? DeviceType { get; set; }

    public string? NetworkCarrier { get; set; }

    public string? ErrorCount { get; set; }

    public string? WarningCount { get; set; }

    public string? SessionId { get; set; }

    public abstract string Metric { get; }

    /// <summary>
    /// Overrides must keep returning a fresh dictionary, because LogService.MetricsBody writes a
    /// "metric" key into the result.
    /// </summary>
    public virtual Dictionary<string, object?> ToJson()
    {
        var json = new Dictionary<string, object?>();
        json["buildId"] = BuildId;
        json["deviceManufacturer"] = DeviceManufacturer;
        json["deviceMemoryMB"] = DeviceMemoryMB;
        json["deviceModel"] = DeviceModel;
        json["deviceSKU"] = DeviceSKU;
        json["deviceType"] = DeviceType;
        json["networkCarrier"] = NetworkCarrier;
        json["errorCount"] = ErrorCount;
        json["warningCount"] = WarningCount;
        json["sessionId"] = SessionId;
        return json;
    }
}
