/*
 * Pins the two static functions that read an engine error text: GetWebError names the kind of
 * failure, and IsRetryableLowLevelNetworkError says whether the request is repeated at once. Both
 * accept either a negative platform code followed by a comma and a message, or bare text. The two
 * answers are separate decisions, so a change to one table does not carry over to the other.
 */
using Quorvel.Core.Net;
using Quorvel.Core.Net.EngineWebRequestImplementation;

namespace Kit.Tests.Net.EngineWeb;

public sealed class EngineErrorTextTests
{
    /// <summary>
    /// The rows fix the precedence and the edges. With code -1 the hostname message is
    /// UnknownError, while the same message without a code is NoDns, so a code is never overruled
    /// by its text. Codes -1200 and -1205 are SslError but -1206 is not. A trailing space turns
    /// "Network is unreachable " into UnknownError, so that text must match exactly. A lost
    /// connection is NoInternet under -1005 but NetworkingError as bare text.
    /// </summary>
    [Theory]
    [InlineData(null, WebError.None)]
    [InlineData("", WebError.None)]
    [InlineData("-1009,The Internet connection appears to be offline.", WebError.NoInternet)]
    [InlineData("-1005,The network connection was lost.", WebError.NoInternet)]
    [InlineData("-1004,Could not connect to the server.", WebError.NoInternet)]
    [InlineData("-1003,A server with the specified hostname could not be found.", WebError.NoDns)]
    [InlineData("-1006,DNS lookup failed", WebError.NoDns)]
    [InlineData("-1001,The request timed out.", WebError.Timeout)]
    [InlineData("-1000,bad URL", WebError.BadRequest)]
    [InlineData("-1002,unsupported URL", WebError.BadRequest)]
    [InlineData("-1200,SSL", WebError.SslError)]
    [InlineData("-1205,client certificate rejected", WebError.SslError)]
    [InlineData("-1206,just past the TLS range", WebError.UnknownError)]
    [InlineData("-1100,file does not exist", WebError.UnknownError)]
    [InlineData("-2000,cannot load from network", WebError.UnknownError)]
    [InlineData("-999,cancelled", WebError.UnknownError)]
    [InlineData("-1011,bad server response", WebError.UnknownError)]
    [InlineData("-1,A server with the specified hostname could not be found.", WebError.UnknownError)]
    [InlineData("A server with the specified hostname could not be found.", WebError.NoDns)]
    [InlineData("Could not resolve host: api.example.test", WebError.NoDns)]
    [InlineData("Resolving host timed out: api.example.test", WebError.NoDns)]
    [InlineData("java.net.UnknownHostException: api", WebError.NoDns)]
    [InlineData("No internet connection found.", WebError.NoInternet)]
    [InlineData("The Internet connection appears to be offline.", WebError.NoInternet)]
    [InlineData("Network is unreachable", WebError.NoInternet)]
    [InlineData("Cannot resolve destination host", WebError.NoInternet)]
    [InlineData("java.net.NoRouteToHostException: no route", WebError.NoInternet)]
    [InlineData("timeout exceeded", WebError.Timeout)]
    [InlineData("Request timeout", WebError.Timeout)]
    [InlineData("java.net.SocketTimeoutException: read", WebError.Timeout)]
    [InlineData("The network connection was lost.", WebError.NetworkingError)]
    [InlineData("Network is unreachable ", WebError.UnknownError)]
    [InlineData("HTTP/1.1 404 Not Found", WebError.UnknownError)]
    [InlineData("0,zero is read as text", WebError.UnknownError)]
    public void The_platform_code_decides_first_then_the_known_texts(string? error, WebError expected)
    {
        Assert.Equal(expected, EngineWebRequest.GetWebError(error));
    }

    /// <summary>
    /// The answer cannot be derived from the WebError. Bare "Network is unreachable" counts as
    /// NoInternet above yet is not repeated, while code -1009, also NoInternet, is. Time-outs are
    /// not repeated in either form, and neither is -1011, the code a reply over the size bound ends
    /// with. Codes -1012 and -1013 are repeated although they speak of authentication.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("-1200,SSL", true)]
    [InlineData("-1205,client certificate", true)]
    [InlineData("-1013,authentication required", true)]
    [InlineData("-1012,cancelled authentication", true)]
    [InlineData("-1009,offline", true)]
    [InlineData("-1008,resource unavailable", true)]
    [InlineData("-1006,DNS", true)]
    [InlineData("-1005,lost", true)]
    [InlineData("-1004,refused", true)]
    [InlineData("-1003,no host", true)]
    [InlineData("-1001,timed out", false)]
    [InlineData("-1011,bad response", false)]
    [InlineData("-1010,redirect", false)]
    [InlineData("-1007,redirects", false)]
    [InlineData("The network connection was lost.", true)]
    [InlineData("An SSL error has occurred and a secure connection to the server cannot be made.", true)]
    [InlineData("javax.net.ssl.SSLHandshakeException: handshake", true)]
    [InlineData("javax.net.ssl.SSLException: SSL handshake aborted", true)]
    [InlineData("Network is unreachable", false)]
    [InlineData("Request timeout", false)]
    public void Only_connection_failures_are_repeated_at_once(string? error, bool retried)
    {
        // Null and empty text mean that no error occurred, so there is nothing to repeat.
        Assert.Equal(retried, EngineWebRequest.IsRetryableLowLevelNetworkError(error));
    }
}
