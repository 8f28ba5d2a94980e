using Quorvel.Core;

namespace Vantrel.Core.Packages;

/// <summary>The game's package set: every kit package the game uses, registered depth first in this order.</summary>
public sealed class DrakDependencyGame : Drak.Dependency<
    DrakDependencyGameServices, DrakDependencyGameMetrics, DrakDependencyGameAuthentication, DrakDependencyGameEngine, DrakDependencyGameUnion>
{
    public override void Init(Drak.Builder builder)
    {
    }
}
