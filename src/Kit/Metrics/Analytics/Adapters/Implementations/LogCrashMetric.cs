/*
 * Adds the crash text and session length to the shared fields, once the base constructor has
 * accepted the builder.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Metrics.Analytics.Adapters.Implementations;

/// <summary>"analytics_crash": what crashed and how long the session had run, in seconds.</summary>
public class LogCrashMetric : LogMetricBase
{
    public const string MetricName = "analytics_crash";

    public LogCrashMetric(LogCrashBuilder? builder)
        : base(MetricName, builder)
    {
        // HasBaseFields comes first because it guarantees a non-null builder. If the crash text is
        // empty, neither field is added, while the name and shared fields stay.
        if (HasBaseFields && Preconditions.False(string.IsNullOrEmpty(builder!.CrashInfo), "string.IsNullOrEmpty(builder.CrashInfo)"))
        {
            Add("crashInfo", builder.CrashInfo);
            Add("sessionDuration", builder.SessionDuration);
        }
    }
}
