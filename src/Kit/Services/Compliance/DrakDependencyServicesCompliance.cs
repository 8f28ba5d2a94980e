/*
 * Registers two factories with the container builder when Init is called. Init constructs neither
 * object: a factory creates its own only when it is invoked with an initializer, from which it
 * takes the collaborators.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Compliance.Impl;

namespace Quorvel.Drak.Services.Compliance;

/// <summary>The compliance client and the PIN cache in the container, over the shared service client and preferences.</summary>
public sealed class DrakDependencyServicesCompliance : Core.Drak.Dependency<DrakDependencyServicesCommon>
{
    private static readonly Core.Drak.Factory<ComplianceServiceBase> ServiceFactory = initializer =>
        new ComplianceService(initializer.Get<ServiceClientBase>());

    /// <summary>
    /// Needs ComplianceServiceBase from the container, which ServiceFactory supplies, so removing
    /// that registration would affect the cache too.
    /// </summary>
    private static readonly Core.Drak.Factory<CompliancePinCacheBase> CacheFactory = initializer =>
        new CompliancePinCache(initializer.Get<PreferencesBase>(), initializer.Get<ComplianceServiceBase>(), initializer.Get<ServiceClientBase>());

    public override void Init(Core.Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.SetFactory(ServiceFactory);
        builder.SetFactory(CacheFactory);
    }
}
