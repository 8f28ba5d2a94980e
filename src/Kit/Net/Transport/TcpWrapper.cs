/*
 * Forwards each call to the TcpClient it was given and lets exceptions through; TcpTransport turns
 * them into results.
 */
using System.Net.Sockets;

namespace Quorvel.Core.Net;

public class TcpWrapper : TcpWrapperBase
{
    private readonly TcpClient client;

    public TcpWrapper(TcpClient client)
    {
        this.client = client;
    }

    public override bool Connected => client.Connected;

    public override Stream GetStream() => client.GetStream();

    public override IAsyncResult BeginConnect(string host, int port, AsyncCallback? requestCallback, object? state) =>
        client.BeginConnect(host, port, requestCallback, state);

    public override void EndConnect(IAsyncResult asyncResult) => client.EndConnect(asyncResult);

    /// <summary>
    /// Closing also disposes the TcpClient, so this wrapper cannot connect again.
    /// </summary>
    public override void Close() => client.Close();
}
