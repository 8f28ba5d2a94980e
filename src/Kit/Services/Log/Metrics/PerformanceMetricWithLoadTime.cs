namespace Quorvel.Drak.Services.Log;

/// <summary>The device fields and a load time.</summary>
public abstract class PerformanceMetricWithLoadTime : PerformanceMetricWithDeviceInfo
{
    public string? DefconId { get; set; }

    public string? LoadDataType { get; set; }

    public string? LoadTimeMS { get; set; }

    public string? SkillLevel { get; set; }

    public override Dictionary<string, object?> ToJson()
    {
        var json = base.ToJson();
        json["defconId"] = DefconId;
        json["loadDataType"] = LoadDataType;
        json["loadTimeMS"] = LoadTimeMS;
        json["skillLevel"] = SkillLevel;
        return json;
    }
}
