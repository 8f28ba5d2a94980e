/*
 * Groups two engine packages by type argument, analytics ahead of attribution, for
 * DrakDependencyGame to register after the service clients.
 */
using Quorvel.Core;
using Quorvel.Metrics.Analytics.Engine;
using Quorvel.Metrics.UserAcquisition.Engine;

namespace Vantrel.Core.Packages;

/// <summary>Analytics and install attribution on the engine.</summary>
public sealed class DrakDependencyGameMetrics : Drak.Dependency<DrakDependencyMetricsAnalyticsEngine, DrakDependencyMetricsUserAcquisitionEngine>
{
    public override void Init(Drak.Builder builder)
    {
    }
}
