/*
 * Differs from its load-time base only in the name it reports; ToJson is inherited.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "interactive" metric.</summary>
public class PerformanceMetricInteractive : PerformanceMetricWithLoadTime
{
    public const string MetricName = "interactive";

    public override string Metric => MetricName;
}
