/*
 * Registers four factories with the container builder, each of which asks its initializer for what
 * it needs when it runs. The environment feeds the settings; the settings, with the web client and
 * device info, feed the service client; the client feeds the sign-in. The web client, dispatcher,
 * device info and app settings are not registered here, so they must come from elsewhere in the
 * container.
 */
using Quorvel.Core;
using Quorvel.Core.Net;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

/// <summary>The service client in the container, with its settings (10 s service time-out, 512-byte gzip threshold) and the signed-token sign-in.</summary>
public sealed class DrakDependencyServicesCommon : Core.Drak.Dependency<DrakDependencyCoreNet, DrakDependencyCorePlatform, DrakDependencyCoreUtil>
{
    private static readonly Core.Drak.Factory<QuorvelServicesEnvironment> EnvironmentFactory = _ => QuorvelServicesEnvironment.Production;

    /// <summary>
    /// The environment is asked of the container rather than taken from EnvironmentFactory, so the
    /// settings follow whichever factory is registered for it.
    /// </summary>
    private static readonly Core.Drak.Factory<ServicesSettings> SettingsFactory = initializer => new ServicesSettings.Builder
    {
        QuorvelAppId = initializer.Get<DrakSettings>().AppId,
        ThreadDispatcher = initializer.Get<ThreadDispatcherBase>(),
        QuorvelServicesEnvironment = initializer.Get<QuorvelServicesEnvironment>(),
    }.Build();

    private static readonly Core.Drak.Factory<ServiceClientBase> ClientFactory = initializer => new ServiceClient(
        initializer.Get<WebClientBase>(), initializer.Get<ServicesSettings>(), initializer.Get<DeviceInfoBase>());

    private static readonly Core.Drak.Factory<JwtLoginProviderBase> LoginFactory = initializer =>
        new JwtLoginProvider(initializer.Get<ServiceClientBase>());

    public override void Init(Core.Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.SetFactory(EnvironmentFactory);
        builder.SetFactory(SettingsFactory);
        builder.SetFactory(ClientFactory);
        builder.SetFactory(LoginFactory);
    }
}
