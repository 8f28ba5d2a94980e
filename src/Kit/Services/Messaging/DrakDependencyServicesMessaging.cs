using Quorvel.Core.Platform;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Messaging;

/// <summary>The messaging client in the container, over the shared service client and the device information.</summary>
public sealed class DrakDependencyServicesMessaging : Core.Drak.Dependency<DrakDependencyCorePlatform, DrakDependencyServicesCommon>
{
    private static readonly Core.Drak.Factory<MessagingServiceBase> ServiceFactory = initializer =>
        new MessagingService(initializer.Get<ServiceClientBase>(), initializer.Get<DeviceInfoBase>());

    public override void Init(Core.Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.SetFactory(ServiceFactory);
    }
}
