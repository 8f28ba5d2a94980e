/*
 * Builds TcpTransport objects, over a new TcpWrapperFactory unless the caller passes its own
 * connection factory.
 */
namespace Quorvel.Core.Net;

public class TcpTransportFactory : TransportFactoryBase
{
    public override TransportBase CreateTransport() => new TcpTransport(new TcpWrapperFactory());

    public override TransportBase CreateTransport(TcpWrapperFactoryBase connectionFactory) => new TcpTransport(connectionFactory);
}
