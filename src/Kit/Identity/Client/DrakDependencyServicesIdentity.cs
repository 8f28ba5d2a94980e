/*
 * Init registers two factories that work as a pair: one yields the production environment, and the
 * other asks the container for that environment and for the service client, then makes an
 * IdentityService from the two.
 */
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The identity client in the container, on the production prefix over the shared service client.</summary>
public sealed class DrakDependencyServicesIdentity : Core.Drak.Dependency<DrakDependencyServicesCommon>
{
    private static readonly Core.Drak.Factory<ServiceEnvironment> EnvironmentFactory = _ => ServiceEnvironment.Production;

    private static readonly Core.Drak.Factory<IdentityServiceBase> ServiceFactory = initializer =>
        new IdentityService(initializer.Get<ServiceClientBase>(), initializer.Get<ServiceEnvironment>());

    public override void Init(Core.Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.SetFactory(EnvironmentFactory);
        builder.SetFactory(ServiceFactory);
    }
}
