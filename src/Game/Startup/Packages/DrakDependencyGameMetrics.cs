using Quorvel.Core;
using Quorvel.Metrics.Analytics.Engine;

namespace Vantrel.Core.Packages;

/// <summary>Analytics and install attribution on the engine.</summary>
public sealed class DrakDependencyGameMetrics : Drak.Dependency<DrakDependencyMetricsAnalyticsEngine>
{
    public override void Init(Drak.Builder builder)
    {
    }
}
