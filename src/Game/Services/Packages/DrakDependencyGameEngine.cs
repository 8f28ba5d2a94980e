using Quorvel.Core;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Net.Engine;

namespace Vantrel.Core.Packages;

/// <summary>The engine's dispatcher, preferences and web client in place of the core defaults.</summary>
public sealed class DrakDependencyGameEngine : Drak.Dependency<DrakDependencyCoreUtilEngine, DrakDependencyCoreNetEngine>
{
    public override void Init(Drak.Builder builder)
    {
    }
}
