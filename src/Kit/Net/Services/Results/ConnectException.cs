/*
 * Carries a connection failure's error kind and code as properties, so handlers need not parse
 * them out of the message.
 */
using System.Globalization;
using Quorvel.Core.Net;

namespace Quorvel.Drak.Services.Common;

/// <summary>A request that never reached the server.</summary>
public class ConnectException : Exception
{
    /// <summary>
    /// The format slots follow error, code, message, not the parameter order; a null message prints
    /// as nothing.
    /// </summary>
    public ConnectException(WebError error, string? message, int errorCode)
        : base(string.Format(
            CultureInfo.InvariantCulture,
            "Failed to connect to server: {0}, error code: {1}, message: {2}",
            error,
            errorCode,
            message))
    {
        Error = error;
        ErrorCode = errorCode;
    }

    public WebError Error { get; }

    public int ErrorCode { get; }
}
