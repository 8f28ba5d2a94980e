/*
 * Adds the load time to the shared fields, once the base constructor has accepted the builder.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Metrics.Analytics.Adapters.Implementations;

/// <summary>"analytics_load_time": one measured load in seconds.</summary>
public class LogLoadTimeMetric : LogMetricBase
{
    public const string MetricName = "analytics_load_time";

    public LogLoadTimeMetric(LogLoadTimeBuilder? builder)
        : base(MetricName, builder)
    {
        // HasBaseFields guarantees a non-null builder for the second test, which accepts 0 but
        // turns away negative values and NaN.
        if (HasBaseFields && Preconditions.True(builder!.LoadTime >= 0, "builder.LoadTime >= 0"))
        {
            Add("loadTime", builder.LoadTime);
        }
    }
}
