using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Quorvel.Core.Net;

/// <summary>
/// The network layer in the container: default settings, the request-based network monitor, the TCP
/// transport and a placeholder web client that never connects (the engine package replaces it).
/// </summary>
public sealed class DrakDependencyCoreNet : Drak.Dependency<DrakDependencyCoreTasks, DrakDependencyCoreUtil>
{
    private static readonly Drak.Factory<WebClientBase> WebClientFactory = _ => new WebClientNoOp();

    private static readonly Drak.Factory<NetSettings> SettingsFactory = _ => new NetSettings.Builder().Build();

    private static readonly Drak.Factory<NetStatusBase> StatusFactory = initializer => new NetStatus(
        initializer.Get<WebClientBase>(), initializer.Get<ThreadDispatcherBase>(), initializer.Get<NetSettings>());

    private static readonly Drak.Factory<TransportFactoryBase> TransportFactory = _ => new TcpTransportFactory();

    public override void Init(Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.SetFactory(WebClientFactory);
        builder.SetFactory(SettingsFactory);
        builder.SetFactory(StatusFactory);
        builder.SetFactory(TransportFactory);
    }
}
