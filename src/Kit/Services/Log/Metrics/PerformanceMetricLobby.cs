/*
 * Supplies the lobby metric name and leaves its fields to the load-time base.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "lobby" metric.</summary>
public class PerformanceMetricLobby : PerformanceMetricWithLoadTime
{
    public const string MetricName = "lobby";

    public override string Metric => MetricName;
}
