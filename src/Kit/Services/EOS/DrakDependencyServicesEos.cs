using Quorvel.Core.Platform;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.EOS;

/// <summary>The experiment client in the container, over the shared service client, its settings and the device information.</summary>
public sealed class DrakDependencyServicesEos : Core.Drak.Dependency<DrakDependencyCorePlatform, DrakDependencyServicesCommon>
{
    private static readonly Core.Drak.Factory<EOSServiceBase> ServiceFactory = initializer => new EOSService(
        initializer.Get<ServiceClientBase>(), initializer.Get<ServicesSettings>(), initializer.Get<DeviceInfoBase>());

    public override void Init(Core.Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.SetFactory(ServiceFactory);
    }
}
