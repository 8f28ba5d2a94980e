/*
 * Adds a frame time and its sample count to the shared fields, as a pair or not at all.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Metrics.Analytics.Adapters.Implementations;

/// <summary>"analytics_performance": one statistic of a frame-time or telemetry report.</summary>
public class LogPerformanceMetric : LogMetricBase
{
    public const string MetricName = "analytics_performance";

    public LogPerformanceMetric(LogPerformanceBuilder? builder)
        : base(MetricName, builder)
    {
        if (!HasBaseFields)
        {
            return;
        }

        // Both checks run before the result is read, so one failure does not hide the other. A
        // frame time of 0 passes but a sample count of 0 does not: 16.6 with 0 samples adds
        // neither field.
        var checks = default(MultiPreconditions);
        checks.True(builder!.FrameTime >= 0, "builder.FrameTime >= 0");
        checks.True(builder.NumberOfSamples > 0, "builder.NumberOfSamples > 0");
        if (checks.IsSuccessful)
        {
            Add("frameTime", builder.FrameTime);
            Add("numberOfSamples", builder.NumberOfSamples);
        }
    }
}
