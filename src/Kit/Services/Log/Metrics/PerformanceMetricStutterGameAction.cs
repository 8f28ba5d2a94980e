/*
 * Ties a stutter rate to one game action: ToJson takes the base class's new dictionary of device
 * fields and adds its own two keys, leaving null for a value not set.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "stutter_game_action" metric.</summary>
public class PerformanceMetricStutterGameAction : PerformanceMetricWithDeviceInfo
{
    public const string MetricName = "stutter_game_action";

    public override string Metric => MetricName;

    public string? GameActionId { get; set; }

    public string? StutterRate { get; set; }

    public override Dictionary<string, object?> ToJson()
    {
        var json = base.ToJson();
        json["gameActionId"] = GameActionId;
        json["stutterRate"] = StutterRate;
        return json;
    }
}
