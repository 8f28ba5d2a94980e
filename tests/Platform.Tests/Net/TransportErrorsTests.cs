/*
 * Feeds hand-built exceptions to TransportErrors.Describe and checks the text it returns: a
 * numeric code, a comma, and somewhere in it the exception's own message. No network is touched,
 * so each row depends only on the exception's type, its HttpRequestError and its inner exception.
 */
using System.Net.Http;
using System.Net.Sockets;
using System.Security.Authentication;
using Platform.Net;

namespace Platform.Tests.Net;

// Failures the loopback fake cannot stage (no name resolution, no route) are classified from the
// exceptions the HTTP stack throws for them.
public sealed class TransportErrorsTests
{
    /// <summary>
    /// HttpRequestError alone does not settle the code: ConnectionError gives -1004, -1009, -1005
    /// or -1001 depending on the SocketError inside. A lost connection gives -1005 whether it comes
    /// as an HttpRequestException, or as an IOException or HttpIOException while the body is read.
    /// An exception of no known kind falls back to -1.
    /// </summary>
    public static TheoryData<string, Exception, int> Failures => new()
    {
        { "name resolution", new HttpRequestException(HttpRequestError.NameResolutionError, "Name or service not known (nosuch.invalid:80)", new SocketException((int)SocketError.HostNotFound)), -1003 },
        { "refused", new HttpRequestException(HttpRequestError.ConnectionError, "Connection refused (127.0.0.1:9)", new SocketException((int)SocketError.ConnectionRefused)), -1004 },
        { "unreachable", new HttpRequestException(HttpRequestError.ConnectionError, "Network is unreachable", new SocketException((int)SocketError.NetworkUnreachable)), -1009 },
        { "host unreachable", new HttpRequestException(HttpRequestError.ConnectionError, "No route to host", new SocketException((int)SocketError.HostUnreachable)), -1009 },
        { "reset while connecting", new HttpRequestException(HttpRequestError.ConnectionError, "reset", new SocketException((int)SocketError.ConnectionReset)), -1005 },
        { "ended", new HttpRequestException(HttpRequestError.ResponseEnded, "The response ended prematurely."), -1005 },
        { "reset in body", new IOException("Unable to read data from the transport connection", new SocketException((int)SocketError.ConnectionReset)), -1005 },
        { "ended in body", new HttpIOException(HttpRequestError.ResponseEnded, "The response ended prematurely"), -1005 },
        { "tls", new HttpRequestException(HttpRequestError.SecureConnectionError, "The SSL connection could not be established", new AuthenticationException("bad certificate")), -1200 },
        { "not http", new HttpRequestException(HttpRequestError.InvalidResponse, "The server returned an invalid or unrecognized response."), -1011 },
        { "os time-out", new HttpRequestException(HttpRequestError.ConnectionError, "timed out", new SocketException((int)SocketError.TimedOut)), -1001 },
        { "anything else", new InvalidCastException("odd"), -1 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_transport_failure_gets_its_platform_code_before_the_comma(string name, Exception failure, int code)
    {
        var text = TransportErrors.Describe(failure);

        // The comma is part of the prefix because -1 also begins -1003 and the other codes; only
        // "-1," tells the fallback apart. The invariant culture keeps the minus sign a plain
        // hyphen on any machine.
        Assert.True(text.StartsWith(code.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",", StringComparison.Ordinal), $"{name}: {text}");
        Assert.Contains(failure.Message, text, StringComparison.Ordinal);
    }
}
