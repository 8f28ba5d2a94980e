/*
 * Sets only the metric name; the record's fields are those the load-time base writes.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "first_click" metric.</summary>
public class PerformanceMetricFirstClick : PerformanceMetricWithLoadTime
{
    public const string MetricName = "first_click";

    public override string Metric => MetricName;
}
