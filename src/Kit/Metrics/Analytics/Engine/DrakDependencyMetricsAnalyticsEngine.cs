using Quorvel.Core;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Net.Engine;

namespace Quorvel.Metrics.Analytics.Engine;

/// <summary>Analytics over the engine's dispatcher, preferences and web client; it registers nothing of its own.</summary>
public sealed class DrakDependencyMetricsAnalyticsEngine : Core.Drak.Dependency<DrakDependencyMetricsAnalytics, DrakDependencyCoreUtilEngine, DrakDependencyCoreNetEngine>
{
    public override void Init(Core.Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
    }
}
