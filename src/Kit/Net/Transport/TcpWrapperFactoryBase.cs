/*
 * Lets TcpTransport obtain its client without naming a concrete class.
 */
namespace Quorvel.Core.Net;

public abstract class TcpWrapperFactoryBase
{
    public abstract TcpWrapperBase CreateNewTcpClient();
}
