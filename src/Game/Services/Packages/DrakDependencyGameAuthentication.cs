/*
 * Adds the kit's sign-in package to DrakDependencyGame's set purely through its type argument.
 */
using Quorvel.Authentication;
using Quorvel.Core;

namespace Vantrel.Core.Packages;

/// <summary>The sign-in flow.</summary>
public sealed class DrakDependencyGameAuthentication : Drak.Dependency<DrakDependencyAuthentication>
{
    public override void Init(Drak.Builder builder)
    {
    }
}
