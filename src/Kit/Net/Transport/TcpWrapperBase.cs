namespace Quorvel.Core.Net;

/// <summary>A thin seam over the platform's TCP client, so a transport can be tested without sockets.</summary>
public abstract class TcpWrapperBase
{
    public abstract bool Connected { get; }

    public abstract Stream GetStream();

    public abstract IAsyncResult BeginConnect(string host, int port, AsyncCallback? requestCallback, object? state);

    public abstract void EndConnect(IAsyncResult asyncResult);

    public abstract void Close();
}
