namespace Quorvel.Metrics.Analytics.Adapters;

/// <summary>One measured load, in seconds.</summary>
public class LogLoadTimeBuilder : LogBuilderBase
{
    public double LoadTime;
}
