using Quorvel.Core.Net.EngineWebRequestImplementation;
using Quorvel.Core.Util;

namespace Quorvel.Core.Net.Engine;

/// <summary>Replaces the placeholder web client with the engine's; the type keeps its first place in the build order.</summary>
public sealed class DrakDependencyCoreNetEngine : Drak.Dependency<DrakDependencyCoreUtil, DrakDependencyCoreNet>
{
    private static readonly Drak.Factory<WebClientBase> WebClientFactory = initializer =>
        new EngineWebClient(initializer.Get<NetSettings>(), initializer.Get<ThreadDispatcherBase>());

    public override void Init(Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.SetFactory(WebClientFactory);
    }
}
