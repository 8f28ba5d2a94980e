using Quorvel.Core.Platform;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Messaging;

// PLACEHOLDER until the messaging client lands: registers nothing.
public sealed class DrakDependencyServicesMessaging : Core.Drak.Dependency<DrakDependencyCorePlatform, DrakDependencyServicesCommon>
{
    public override void Init(Core.Drak.Builder builder)
    {
    }
}
