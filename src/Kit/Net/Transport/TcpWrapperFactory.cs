using System.Net.Sockets;

namespace Quorvel.Core.Net;

/// <summary>Makes dual-mode clients: one socket reaches IPv6 and IPv4 hosts.</summary>
public class TcpWrapperFactory : TcpWrapperFactoryBase
{
    public override TcpWrapperBase CreateNewTcpClient()
    {
        var client = new TcpClient(AddressFamily.InterNetworkV6);
        client.Client.DualMode = true;
        return new TcpWrapper(client);
    }
}
