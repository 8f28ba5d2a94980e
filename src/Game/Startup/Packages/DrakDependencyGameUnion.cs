using Quorvel.Core;
using Quorvel.Drak.Services.Messaging;

namespace Vantrel.Core.Packages;

/// <summary>Messaging and the packages that join attribution to analytics, sign-in and experiments.</summary>
public sealed class DrakDependencyGameUnion : Drak.Dependency<DrakDependencyServicesMessaging>
{
    public override void Init(Drak.Builder builder)
    {
    }
}
