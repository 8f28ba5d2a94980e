namespace Quorvel.Metrics.Analytics.Adapters;

/// <summary>One statistic of a frame-time or telemetry report.</summary>
public class LogPerformanceBuilder : LogBuilderBase
{
    public double FrameTime;

    public int NumberOfSamples;
}
