/*
 * Gives the load-time base its metric name; the fields all come from the inherited ToJson.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "complete" metric.</summary>
public class PerformanceMetricComplete : PerformanceMetricWithLoadTime
{
    public const string MetricName = "complete";

    public override string Metric => MetricName;
}
