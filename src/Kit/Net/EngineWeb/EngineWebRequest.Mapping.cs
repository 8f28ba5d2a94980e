/*
 * Turns the outcome of an engine attempt into a WebResult. GetResult settles the status, from a
 * header or the error text if the engine gave none, then lets GetWebError name the error and
 * combines both into a code and a retry hint. GetWebError relies on a platform number at the start
 * of the text and otherwise compares known texts. IsRetryableLowLevelNetworkError answers a
 * separate question with its own list, so its answer can differ from the retry hint in the result.
 */
using System.Globalization;

namespace Quorvel.Core.Net.EngineWebRequestImplementation;

public partial class EngineWebRequest
{
    /// <summary>
    /// These texts are compared literally with what the engine reports. Those matched by prefix are
    /// followed by details such as a host name; changing a character stops the match and the error
    /// falls to UnknownError.
    /// </summary>
    public const string ErrorHostNotFound = "A server with the specified hostname could not be found.";
    public const string ErrorCouldNotResolveHost = "Could not resolve host:";
    public const string ErrorResolvingHostTimedOut = "Resolving host timed out:";
    public const string ErrorJavaUnknownHost = "java.net.UnknownHostException:";
    public const string ErrorNoInternetConnectionFound = "No internet connection found.";
    public const string ErrorInternetOffline = "The Internet connection appears to be offline.";
    public const string ErrorNetworkUnreachable = "Network is unreachable";
    public const string ErrorCannotResolveDestinationHost = "Cannot resolve destination host";
    public const string ErrorJavaNoRouteToHost = "java.net.NoRouteToHostException:";
    public const string ErrorTimeoutExceeded = "timeout exceeded";
    public const string ErrorRequestTimeout = "Request timeout";
    public const string ErrorJavaSocketTimeout = "java.net.SocketTimeoutException:";
    public const string ErrorConnectionLost = "The network connection was lost.";
    public const string ErrorSslError = "An SSL error has occurred and a secure connection to the server cannot be made.";
    public const string ErrorJavaSslHandshake = "javax.net.ssl.SSLHandshakeException:";
    public const string ErrorJavaSslException = "javax.net.ssl.SSLException: SSL handshake";
    public const string ErrorCorruptResponse = "corrupt response";
    public const string ErrorApiError = "api error";

    /// <summary>The error code of an engine error text (Algorithms of the mapping: platform code first, then the known texts).</summary>
    public static WebError GetWebError(string? error)
    {
        if (string.IsNullOrEmpty(error))
        {
            return WebError.None;
        }

        var code = PlatformCode(error);
        // Only negative numbers other than -1 count as platform codes; -1 also stands for no
        // number at all. So "12, text" is judged by its whole text.
        if (code == -1 || code >= 0)
        {
            return FromText(error);
        }

        // For example, "-1003,x" gives NoDns and "-1202,x" gives SslError. Codes outside the
        // listed ones end as UnknownError, which GetResult refines by status.
        return code switch
        {
            < -1999 => WebError.UnknownError,
            >= -1205 and <= -1200 => WebError.SslError,
            >= -1102 and <= -1100 => WebError.UnknownError,
            -1009 or -1005 or -1004 => WebError.NoInternet,
            -1006 or -1003 => WebError.NoDns,
            -1002 or -1000 => WebError.BadRequest,
            -1001 => WebError.Timeout,
            _ => WebError.UnknownError,
        };
    }

    /// <summary>Whether an engine error text is a connection failure worth repeating at once.</summary>
    public static bool IsRetryableLowLevelNetworkError(string? error)
    {
        if (string.IsNullOrEmpty(error))
        {
            return false;
        }

        var code = PlatformCode(error);
        // Unlike GetWebError, a number of 0 or more counts as a code here and gives false without
        // a look at the text.
        if (code != -1)
        {
            return code switch
            {
                >= -1205 and <= -1200 => true,
                -1013 or -1012 or -1009 or -1008 or -1006 or -1005 or -1004 or -1003 => true,
                _ => false,
            };
        }

        // Reached only without a usable code; the Java texts are matched by prefix because details
        // follow them.
        return error == ErrorConnectionLost
            || error == ErrorSslError
            || error.StartsWith(ErrorJavaSslHandshake, StringComparison.InvariantCulture)
            || error.StartsWith(ErrorJavaSslException, StringComparison.InvariantCulture);
    }

    /// <summary>The number before the first comma of the text; -1 when there is none.</summary>
    public static int PlatformCode(string error)
    {
        // "-1009,offline" gives -1009; "Failed, again" has a comma but no number before it and
        // gives -1, as does text without a comma.
        var comma = error.IndexOf(',', StringComparison.Ordinal);
        return comma >= 0 && int.TryParse(error.AsSpan(0, comma), NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) ? code : -1;
    }

    private static WebError FromText(string error)
    {
        // Fixed sentences must match whole, while texts that carry a host or exception detail
        // match by their start.
        if (error == ErrorHostNotFound || StartsWith(error, ErrorCouldNotResolveHost) || StartsWith(error, ErrorResolvingHostTimedOut) || StartsWith(error, ErrorJavaUnknownHost))
        {
            return WebError.NoDns;
        }

        if (error == ErrorNoInternetConnectionFound || error == ErrorInternetOffline || error == ErrorNetworkUnreachable
            || error == ErrorCannotResolveDestinationHost || StartsWith(error, ErrorJavaNoRouteToHost))
        {
            return WebError.NoInternet;
        }

        if (error == ErrorTimeoutExceeded || error == ErrorRequestTimeout || StartsWith(error, ErrorJavaSocketTimeout))
        {
            return WebError.Timeout;
        }

        // The SSL texts have no case here and become UnknownError, though
        // IsRetryableLowLevelNetworkError knows them.
        return error == ErrorConnectionLost ? WebError.NetworkingError : WebError.UnknownError;
    }

    private static bool StartsWith(string text, string prefix) => text.StartsWith(prefix, StringComparison.InvariantCulture);

    /// <summary>The result of a completed attempt: status, kept body, error code and retry hint.</summary>
    private WebResult GetResult(EngineWebRequestWrapper attempt)
    {
        var error = attempt.Error;
        var status = (int)attempt.ResponseCode;
        var responseHeaders = attempt.ResponseHeaders ?? [];
        // A positive status from the engine is final; only without one are the header and the
        // error text consulted.
        if (status <= 0)
        {
            status = StatusFromHeaderOrText(responseHeaders, error, status);
        }

        // An engine error below 400 means the body is not the server's answer.
        var keepBody = status >= 400 || string.IsNullOrEmpty(error);
        // A 404 with an error text keeps its body, a 200 with one loses it. A negative status is
        // shown as 0 in the response, but the checks below still use the raw number.
        var response = new BasicWebResponse(Math.Max(status, 0), keepBody ? attempt.Text : null, keepBody ? attempt.Bytes : null, responseHeaders);

        var code = GetWebError(error);
        var hint = status is 502 or 503 or 504;
        bool retryable;
        if (code == WebError.UnknownError)
        {
            // The status explains nothing here, so the total timeout decides: if it ran out, the
            // result is a retryable Timeout, otherwise a final UnknownError.
            if (status == 200 || status <= 0)
            {
                retryable = TotalTimeoutRanOut;
                code = retryable ? WebError.Timeout : WebError.UnknownError;
            }
            else
            {
                // The server's status says more than an unknown text: 503 becomes a retryable
                // Status error, 404 one that is not.
                code = WebError.Status;
                retryable = hint;
            }
        }
        else if (status >= 400)
        {
            // A status of 400 or more outranks a named engine error, and also turns an empty error
            // text into a failure.
            code = WebError.Status;
            retryable = hint;
        }
        else
        {
            // SslError and BadRequest are left out and so are not retryable. For None the value is
            // false and unused, since the success result takes no hint.
            retryable = code is WebError.NoInternet or WebError.NoDns or WebError.Timeout or WebError.ProgressTimeout or WebError.NetworkingError;
        }

        // Without an engine text the message stays empty rather than repeating the whole request and reply.
        return code == WebError.None
            ? new WebResult(this, response)
            : new WebResult(this, response, retryable, code, error ?? string.Empty);
    }

    private static int StatusFromHeaderOrText(Dictionary<string, string> responseHeaders, string? error, int status)
    {
        // The header takes precedence: when it exists but holds no number, the old status is
        // returned and the error text is not tried.
        if (responseHeaders.TryGetValue("STATUS", out var line))
        {
            var match = statusRegex.Match(line);
            // Without a regex match the whole header value is tried as a number, so a bare "204"
            // can still be read.
            var number = match.Success ? match.Groups[1].Value : line;
            return int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : status;
        }

        // Accepts exactly three characters before a colon and at least one after it: "503: busy"
        // gives 503, while "503:" alone is too short.
        if (error is { Length: > 4 } && error[3] == ':' && int.TryParse(error.AsSpan(0, 3), NumberStyles.Integer, CultureInfo.InvariantCulture, out var prefixed))
        {
            return prefixed;
        }

        return status;
    }
}
