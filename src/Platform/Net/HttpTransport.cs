using System.Net;

namespace Platform.Net;

/// <summary>
/// The one HTTP client of the process. One handler keeps pooled connections, so requests to the same host
/// reuse them instead of opening a socket each; every time-out is the request's own. Connections are
/// recycled every 2 min, replies are decompressed, and no cookies are kept.
/// </summary>
internal static class HttpTransport
{
    public static HttpClient Client { get; } = new(
        new SocketsHttpHandler
        {
            // Recycled so a changed address of the host is seen without a restart.
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
            UseCookies = false,
        },
        disposeHandler: false)
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };
}
