/*
 * Turns a finished service-client call into either the value of an identity operation or an
 * IdentityServiceError. Control runs from ParseIdentityServiceResponse through ParseGuarded, which
 * catches exceptions, to ParseCompleted, which sorts out canceled, faulted and empty tasks. A
 * failed call goes to DecideTransportFailure, and if that gives no verdict, ReadReply takes the
 * error from the reply body as it would for a successful call. Errors found on this side carry
 * code 0, or 1 for a missing task, while server errors keep the code they came with.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Identity;

// The one road from a service-client result to an identity result: every completion, transport failure,
// server error and unreadable reply ends as a value, never as a throw.
public static partial class IdentityServiceUtils
{
    /// <summary>
    /// These four texts end up in the Message of the errors made here.
    /// </summary>
    private const string CanceledText = "Task was canceled.";
    private const string FaultedText = "Task was faulted.";
    private const string NoResponseText = "Null response got.";
    private const string NoTaskText = "Preconditions failure, Response null";

    /// <summary>
    /// A null parseData is a programming mistake and throws at once, before any task exists; a null
    /// task is answered with an error result. The continuation is attached for every way the task
    /// can end, because ParseCompleted handles cancellation and faults itself. The parseData
    /// callback may be handed a null reader and has to cope with it, as ReadNullData does.
    /// </summary>
    public static Task<Result<T, IdentityServiceError>> ParseIdentityServiceResponse<T>(
        Task<ServiceClientResult<string>>? task,
        Func<JsonReader?, T> parseData)
    {
        ArgumentNullException.ThrowIfNull(parseData);
        if (!Preconditions.NotNull(task, "Server Response"))
        {
            return Task.FromResult(Failure<T>(new IdentityServiceError(1, IdentityServiceErrorCategory.PreconditionFailure, NoTaskText, null)));
        }

        return task!.Callback(finished => ParseGuarded(finished, parseData));
    }

    /// <summary>The reply of an operation without value: its data must be JSON null.</summary>
    public static Task<Result<IdentityServiceError>> ParseIdentityServiceResponse(Task<ServiceClientResult<string>>? task) =>
        ParseIdentityServiceResponse(task, ReadNullData).CallbackOrForwardErrors(finished =>
        {
            // The bool from ReadNullData only fills the type parameter, so it is dropped here and
            // just success or the error record is passed on.
            var result = finished.Result;
            return result.IsSuccessful
                ? Result<IdentityServiceError>.Success()
                : Result<IdentityServiceError>.Error(result.ErrorInfo!);
        });

    internal static Result<T, IdentityServiceError> Failure<T>(IdentityServiceError error, Exception? exception = null) =>
        Result<T, IdentityServiceError>.Error(new ErrorInfo<IdentityServiceError>(error, null, null, exception));

    // Whatever goes wrong on the way is still an answer, so no caller's continuation ever sees a throw.
    private static Result<T, IdentityServiceError> ParseGuarded<T>(Task<ServiceClientResult<string>> task, Func<JsonReader?, T> parseData)
    {
        // Backstop for whatever ReadReply does not catch itself, such as a throw while a transport
        // failure is being judged. The exception is kept in the error record as well as in the
        // message.
        try
        {
            return ParseCompleted(task, parseData);
        }
        catch (Exception e)
        {
            return Failure<T>(new IdentityServiceError(0, IdentityServiceErrorCategory.RequestParseException, e.Message, e.Source), e);
        }
    }

    private static Result<T, IdentityServiceError> ParseCompleted<T>(Task<ServiceClientResult<string>> task, Func<JsonReader?, T> parseData)
    {
        // Cancellation and faults are tested before Result is read, because Result would throw for
        // both. ParseGuarded would catch that, but report RequestParseException where callers now
        // get Unknown.
        if (task.IsCanceled)
        {
            return Failure<T>(ClientError(IdentityServiceErrorCategory.Unknown, CanceledText));
        }

        if (task.IsFaulted)
        {
            // Takes the first real exception out of the AggregateException that a task wraps its
            // faults in.
            var exception = task.Exception?.InnerExceptions.FirstOrDefault() ?? task.Exception;
            return Failure<T>(ClientError(IdentityServiceErrorCategory.Unknown, FaultedText), exception);
        }

        var result = task.Result;
        if (result is null)
        {
            return Failure<T>(ClientError(IdentityServiceErrorCategory.RequestParseException, NoResponseText));
        }

        // Stays null for a successful call. For a failed one it carries the transport's message on
        // to ReadReply, which uses it only when there is no body.
        string? kept = null;
        if (!result.IsSuccessful)
        {
            var decided = DecideTransportFailure(result, out kept);
            if (decided is not null)
            {
                return Failure<T>(decided);
            }
        }

        return ReadReply(result, kept, parseData);
    }

    /// <summary>
    /// A failure the transport alone decides (no connection, a body that could not be written or read);
    /// null when the reply body must decide, with the text a missing body will report.
    /// </summary>
    private static IdentityServiceError? DecideTransportFailure(ServiceClientResult<string> result, out string text)
    {
        // The outer error tells which stage failed, and its inner error, if there is one, what the
        // web layer saw. A message on the inner error replaces the outer one.
        ErrorInfo? info = result.ErrorInfo;
        var transport = info?.Error is WebErrorInfo<TransportError> web ? web.ErrorType : TransportError.Unknown;
        text = GivenMessage(info);

        // A body that could not be read or written settles the matter before the inner error is
        // looked at.
        if (transport == TransportError.CouldNotDeserializeResponse)
        {
            return ClientError(IdentityServiceErrorCategory.RequestParseException, OrRequestText(text, "Could not deserialize response ", result.Request));
        }

        if (transport == TransportError.CouldNotSerializeRequest)
        {
            return ClientError(IdentityServiceErrorCategory.MalformedRequest, OrRequestText(text, "Could not serialize request ", result.Request));
        }

        var noConnection = transport == TransportError.Timeout;
        if (info?.InnerError is { Error: WebErrorInfo<WebError> webError } inner)
        {
            var innerText = GivenMessage(inner);
            if (innerText.Length > 0)
            {
                text = innerText;
            }

            // Only connection trouble and timeouts set noConnection. A bad request or an HTTP
            // status error leaves it as it was, since the server may have explained itself in the
            // body. For example, BadRequest under a transport error other than a timeout returns
            // null, and the reply's error data decides.
            switch (webError.ErrorType)
            {
                case WebError.NetworkingError or WebError.SslError or WebError.NoDns or WebError.NoInternet:
                    noConnection = true;
                    text = text.Length > 0 ? text : "No Internet connection.";
                    break;
                case WebError.ProgressTimeout or WebError.Timeout:
                    noConnection = true;
                    text = text.Length > 0 ? text : "Request timed out.";
                    break;
                case WebError.BadRequest or WebError.Status or WebError.None:
                    break;
                default:
                    text = text.Length > 0 ? text : "Got YELMIS Response error: " + webError.ErrorType.ToString();
                    break;
            }
        }

        // Reached with empty text when the transport timed out and the inner error was missing or
        // added no words.
        if (noConnection && text.Length == 0 && transport == TransportError.Timeout)
        {
            text = "Request timed out.";
        }

        return noConnection ? ClientError(IdentityServiceErrorCategory.NoConnection, text) : null;
    }

    private static Result<T, IdentityServiceError> ReadReply<T>(ServiceClientResult<string> result, string? kept, Func<JsonReader?, T> parseData)
    {
        var reply = result.Response?.Text;
        if (string.IsNullOrEmpty(reply))
        {
            // Without a body the best detail is the transport's message, then the request's method
            // and URL, and null when there is no request either.
            var detail = !string.IsNullOrEmpty(kept) ? kept : RequestText(result.Request);
            return Failure<T>(new IdentityServiceError(0, IdentityServiceErrorCategory.RequestParseException, NoResponseText, detail));
        }

        try
        {
            // Reads the envelope with parseData for its data and ReadErrorData for its error. An
            // IdentityReplyException thrown by either is caught below, where the redacted reply
            // becomes the detail.
            var envelope =
                QuorvelServiceResponse<T, IdentityServiceError>.Parse(new JsonReader(reply), parseData, ReadErrorData);
            if (envelope is null)
            {
                throw new IdentityReplyException("Reply is not an envelope.");
            }

            return envelope.Result.Match(
                value => Result<T, IdentityServiceError>.Success(value),
                error => Result<T, IdentityServiceError>.Error(new ErrorInfo<IdentityServiceError>(error)));
        }
        catch (Exception e) when (e is ParseException or IdentityReplyException)
        {
            return Failure<T>(new IdentityServiceError(0, IdentityServiceErrorCategory.RequestParseException, e.Message, IdentityRedaction.Redact(reply)), e);
        }
        catch (Exception e)
        {
            return Failure<T>(new IdentityServiceError(0, IdentityServiceErrorCategory.RequestParseException, e.Message, e.Source), e);
        }
    }

    /// <summary>
    /// Parse gives null when there is no error object to read, and a failure without an error
    /// object must not pass as an answer, so it becomes a parse failure.
    /// </summary>
    private static IdentityServiceError ReadErrorData(JsonReader? reader) =>
        IdentityServiceError.Parse(reader) ?? throw new IdentityReplyException("Reply has no \"error_data\".");

    /// <summary>
    /// A null reader means the reply had no data at all, which is not the same as data that is JSON
    /// null.
    /// </summary>
    private static bool ReadNullData(JsonReader? reader)
    {
        if (reader is null)
        {
            throw IdentityReplyException.NoData();
        }

        reader.ReadNull();
        return true;
    }

    private static IdentityServiceError ClientError(IdentityServiceErrorCategory category, string message) =>
        new(0, category, message, null);

    /// <summary>
    /// Given words win; otherwise the prefix is completed with the method and URL, or with a blank
    /// when the request is unknown.
    /// </summary>
    private static string OrRequestText(string text, string prefix, WebRequestBase? request) =>
        text.Length > 0 ? text : prefix + (request is null ? " " : RequestText(request));

    private static string? RequestText(WebRequestBase? request) =>
        request is null ? null : request.Method.ToString() + " " + request.Url;

    /// <summary>
    /// The message an error record was made with: the record fills a missing one from its error value,
    /// inner error or exception, and those fallbacks are not the caller's words.
    /// </summary>
    private static string GivenMessage(ErrorInfo? info)
    {
        if (info is null)
        {
            return string.Empty;
        }

        // Rebuilds the fallback in the order error value, inner error, exception. This has to stay
        // in step with ErrorInfo, or a filled-in message would be taken for a given one and
        // displace texts such as "Request timed out.". A given message that happens to equal the
        // fallback also counts as missing.
        var fallback = info.Error is not null
            ? Convert.ToString(info.Error, CultureInfo.InvariantCulture) ?? string.Empty
            : info.InnerError?.Message ?? info.Exception?.Message ?? string.Empty;
        return string.Equals(info.Message, fallback, StringComparison.Ordinal) ? string.Empty : info.Message;
    }
}
