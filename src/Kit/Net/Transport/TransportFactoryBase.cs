/*
 * Lets callers obtain a transport without naming its concrete class.
 */
namespace Quorvel.Core.Net;

public abstract class TransportFactoryBase
{
    public abstract TransportBase CreateTransport();

    public abstract TransportBase CreateTransport(TcpWrapperFactoryBase connectionFactory);
}
