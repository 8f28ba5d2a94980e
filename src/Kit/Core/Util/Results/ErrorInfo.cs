/*
 * Builds the record in one pass: the constructor stores the given parts, then ChooseMessage
 * settles the text, so Message is never null. ToString has two layouts, one for records with an
 * exception and one that appends the inner error, whose own ToString then prints its cause in
 * turn.
 */
using System.Globalization;

namespace Quorvel.Core.Util;

/// <summary>An immutable error record: the error value, a message, the exception and the error that caused it.</summary>
public class ErrorInfo
{
    private const string InnerErrorHeader = "  Inner Error: \n";

    public ErrorInfo(object? error = null, string? message = null, ErrorInfo? innerError = null, Exception? exception = null)
    {
        Error = error;
        InnerError = innerError;
        Exception = exception;
        Message = ChooseMessage(error, message, innerError, exception);
    }

    public object? Error { get; }

    public string Message { get; }

    public Exception? Exception { get; }

    public ErrorInfo? InnerError { get; }

    public override string ToString()
    {
        // The exception layout returns first, so a record holding both an exception and an inner
        // error prints the exception only.
        if (Exception is not null)
        {
            return string.Format(
                CultureInfo.InvariantCulture,
                "Error={0}, Message={1}, Exception Type={2}, Exception Message={3}, Stack Trace: {4}",
                Error,
                Message,
                Exception.GetType().FullName,
                Exception.Message,
                Exception.StackTrace);
        }

        var inner = InnerError is null ? string.Empty : InnerErrorHeader + InnerError;
        return string.Format(CultureInfo.InvariantCulture, "Error={0}, Message={1}.{2}", Error, Message, inner);
    }

    // Only a missing message falls through; an empty one is the caller's choice and stays.
    private static string ChooseMessage(object? error, string? message, ErrorInfo? innerError, Exception? exception)
    {
        if (message is not null)
        {
            return message;
        }

        if (error is not null)
        {
            return Convert.ToString(error, CultureInfo.InvariantCulture) ?? string.Empty;
        }

        // The cause's message wins over the exception's. A bare error of 404 never gets here: it
        // already gave "404".
        return innerError?.Message ?? exception?.Message ?? string.Empty;
    }
}
