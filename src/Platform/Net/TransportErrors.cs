/*
 * Reduces an exception from the HTTP stack to one line of text, a numeric code followed by the
 * messages. Describe joins two independent halves: Classify picks the code and Detail the wording.
 * Classify trusts the error kind the HTTP exception itself carries, and only without one searches
 * the chain of inner exceptions for a socket, TLS or I/O cause. The class holds no state, so calls
 * may come in any order and from any thread.
 */
using System.Globalization;
using System.Net.Http;
using System.Net.Sockets;
using System.Security.Authentication;

namespace Platform.Net;

/// <summary>
/// Turns transport failures into the engine's error texts: the platform's URL-loading code, a comma, and a
/// description. The kit reads the code before the comma, so each failure must land on the right one:
/// -1003 no name resolution, -1004 connection refused, -1009 network unreachable, -1005 connection lost,
/// -1200 TLS, -1001 an operating-system time-out, -1000/-1002 a request that cannot be made, -1011 a reply
/// that is not HTTP.
/// </summary>
internal static class TransportErrors
{
    /// <summary>
    /// These two texts carry no code and comma, unlike those Text builds.
    /// </summary>
    public const string Timeout = "Request timeout";
    public const string Aborted = "Request aborted";

    public const int BadUrl = -1000;
    public const int TimedOut = -1001;
    public const int UnsupportedUrl = -1002;
    public const int CannotFindHost = -1003;
    public const int CannotConnectToHost = -1004;
    public const int NetworkConnectionLost = -1005;
    public const int NotConnectedToInternet = -1009;
    public const int BadServerResponse = -1011;
    public const int AuthenticationRequired = -1013;
    public const int SecureConnectionFailed = -1200;
    public const int Unknown = -1;

    /// <summary>
    /// The invariant culture keeps the minus sign a plain hyphen; some cultures format negative
    /// numbers with another character, which would spoil the code.
    /// </summary>
    public static string Text(int code, string description) =>
        string.Create(CultureInfo.InvariantCulture, $"{code},{description}");

    public static string Describe(Exception failure) => Text(Classify(failure), Detail(failure));

    /// <summary>
    /// The cases run from most to least specific. An HTTP exception whose kind is Unknown matches
    /// none of the first cases and is judged by its inner exceptions below.
    /// </summary>
    internal static int Classify(Exception failure)
    {
        switch (failure)
        {
            case HttpRequestException { HttpRequestError: not HttpRequestError.Unknown } request:
                return FromKind(request.HttpRequestError, failure);
            case HttpIOException { HttpRequestError: not HttpRequestError.Unknown } io:
                return FromKind(io.HttpRequestError, failure);
            case NotSupportedException:
                return UnsupportedUrl;
            case UriFormatException:
                return BadUrl;
        }

        // The socket error is sought before IOException because a broken connection often arrives
        // as an IOException wrapping a SocketException; the other order would turn a socket
        // time-out into -1005 instead of -1001.
        if (Find<SocketException>(failure) is { } socket) return FromSocket(socket.SocketErrorCode);
        if (Find<AuthenticationException>(failure) is not null) return SecureConnectionFailed;
        if (Find<IOException>(failure) is not null) return NetworkConnectionLost;
        return Unknown;
    }

    /// <summary>
    /// A ConnectionError is refined by the socket error beneath it: HostUnreachable gives -1009,
    /// while one without a SocketException gives -1004. Kinds not listed, such as an invalid
    /// response, become -1011.
    /// </summary>
    private static int FromKind(HttpRequestError kind, Exception failure) => kind switch
    {
        HttpRequestError.NameResolutionError => CannotFindHost,
        HttpRequestError.ConnectionError => Find<SocketException>(failure) is { } socket ? FromSocket(socket.SocketErrorCode) : CannotConnectToHost,
        HttpRequestError.SecureConnectionError => SecureConnectionFailed,
        HttpRequestError.ResponseEnded => NetworkConnectionLost,
        HttpRequestError.ProxyTunnelError => CannotConnectToHost,
        HttpRequestError.UserAuthenticationError => AuthenticationRequired,
        _ => BadServerResponse,
    };

    /// <summary>
    /// Socket errors not listed count as a failed connection, -1004, so a socket failure never ends
    /// as Unknown.
    /// </summary>
    private static int FromSocket(SocketError error) => error switch
    {
        SocketError.ConnectionRefused => CannotConnectToHost,
        SocketError.NetworkUnreachable or SocketError.NetworkDown or SocketError.HostUnreachable or SocketError.HostDown => NotConnectedToInternet,
        SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown or SocketError.NotConnected or SocketError.Disconnecting => NetworkConnectionLost,
        SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData or SocketError.NoRecovery => CannotFindHost,
        SocketError.TimedOut => TimedOut,
        _ => CannotConnectToHost,
    };

    /// <summary>
    /// Tests the failure itself first, then each InnerException inwards, and returns the outermost
    /// match or null.
    /// </summary>
    private static T? Find<T>(Exception failure)
        where T : Exception
    {
        for (var current = failure; current is not null; current = current.InnerException)
        {
            if (current is T found) return found;
        }

        return null;
    }

    // The outer message says what failed, the innermost why; both name at most host and port.
    private static string Detail(Exception failure)
    {
        var innermost = failure;
        while (innermost.InnerException is not null) innermost = innermost.InnerException;
        // The inner message is added only when it says something new: an outer "Connection refused
        // (host:80)" already contains "Connection refused" and stays as it is.
        return ReferenceEquals(innermost, failure) || failure.Message.Contains(innermost.Message, StringComparison.Ordinal)
            ? failure.Message
            : failure.Message + " " + innermost.Message;
    }
}
