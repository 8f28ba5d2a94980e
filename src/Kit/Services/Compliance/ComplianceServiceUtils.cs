/*
 * Turns the finished web request into a typed compliance result. ParseComplianceResponse attaches
 * a callback that maps cancel, fault and exceptions to error results through Unknown, and leaves a
 * normal finish to Parse. Parse walks the top-level object once, setting aside readers for "data"
 * and "error_data", and only then decides by the status which of them to read. The caller's
 * parseData therefore runs only for status 0 with an object as data.
 */
using System.Collections.ObjectModel;
using System.Globalization;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Compliance;

/// <summary>
/// The compliance service's reply: one JSON object with "status_code", "data" and "error_data", read whatever the
/// HTTP status. Every outcome is a result; a reply that cannot be read gives the client-side code 4999 with a
/// message naming what was wrong, never a faulted task and never a success.
/// </summary>
public static class ComplianceServiceUtils
{
    public const int ClientSideErrorCodeUnknown = 4999;
    public const int ClientSideErrorCodePreconditions = 4998;

    /// <summary>
    /// Used in both directions by ComplianceErrorData, so a new entry changes what is read as well
    /// as what is written. Lookup is case-sensitive, and each category should appear once, since
    /// writing takes the first match.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, ComplianceServiceErrorCategory> ErrorCategories =
        new ReadOnlyDictionary<string, ComplianceServiceErrorCategory>(new Dictionary<string, ComplianceServiceErrorCategory>
        {
            ["Compliance.Player.Deleted"] = ComplianceServiceErrorCategory.PlayerDeleted,
        });

    internal const string Canceled = "Task was canceled.";
    internal const string Faulted = "Task was faulted.";
    internal const string NoResponse = "No web response.";
    internal const string NotAnObject = "Reply is not a JSON object.";
    internal const string TextAfterObject = "Reply is not one JSON object: text follows it.";
    internal const string NoData = "Reply has \"status_code\" 0 but no \"data\".";
    internal const string NullData = "Reply has \"status_code\" 0 but its \"data\" is null.";
    internal const string DataNotAnObject = "Reply has \"status_code\" 0 but its \"data\" is not an object.";
    internal const string NoErrorData = "Reply has no \"status_code\" 0 and no \"error_data\".";

    /// <summary>The result of a reply task; <paramref name="parseData"/> reads the "data" object.</summary>
    public static Task<Result<T, ComplianceErrorData>> ParseComplianceResponse<T>(
        Task<ServiceClientResult<string>> task, Func<JsonReader, T> parseData)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(parseData);
        return task.Callback(finished =>
        {
            // Cancel and fault have to be handled before finished.Result is read, which would
            // throw for either.
            if (finished.IsCanceled)
            {
                return Unknown<T>(Canceled);
            }

            if (finished.IsFaulted)
            {
                // The inner exception is preferred so that the result holds the actual cause and
                // not the aggregate around it.
                return Unknown<T>(Faulted, finished.Exception?.InnerException ?? finished.Exception);
            }

            try
            {
                return Parse(finished.Result, parseData);
            }
            catch (ParseException e)
            {
                // The reader's message names token kinds only; the text itself (which may hold a PIN) stays out.
                return Unknown<T>(string.Format(
                    CultureInfo.InvariantCulture, "Reply could not be parsed: {0} (line {1}, column {2}).", e.Message, e.Location.Line, e.Location.Column));
            }
            catch (Exception e)
            {
                // Also catches what parseData throws besides ParseException. Only the type name
                // goes into the message, because an exception's own message could quote the reply.
                return Unknown<T>("Reply could not be read: " + e.GetType().Name + ".");
            }
        });
    }

    /// <summary>A failed result with the client-side code 4999 and category <see cref="ComplianceServiceErrorCategory.Unknown"/>.</summary>
    internal static Result<T, ComplianceErrorData> Unknown<T>(string message, Exception? exception = null) =>
        Result<T, ComplianceErrorData>.Error(
            new ComplianceErrorData(ClientSideErrorCodeUnknown, ComplianceServiceErrorCategory.Unknown, message, null), message, null, exception);

    private static Result<T, ComplianceErrorData> Parse<T>(ServiceClientResult<string>? result, Func<JsonReader, T> parseData)
    {
        var response = result?.Response;
        if (response is null)
        {
            return Unknown<T>(NoResponse, null);
        }

        // A null text is treated as empty; it has no first token, so it ends as NotAnObject below.
        var text = response.Text ?? string.Empty;
        var reader = new JsonReader(text);
        if (!TryPeek(reader, out var first) || first != JsonToken.ObjectBegin)
        {
            return Unknown<T>(NotAnObject);
        }

        reader.ReadObjectStart();
        // Stays null when the reply has no "status_code". As null == 0 is false, such a reply
        // takes the error path and can't pass for a success.
        long? status = null;
        JsonReader? data = null;
        JsonReader? errorData = null;
        while (reader.ReadKey() is { } key)
        {
            if (key == "status_code")
            {
                status = reader.ReadLong();
            }
            else if (key == "data")
            {
                // The copy stays at the value while the original reader skips past it, so reading
                // can wait until the status is known. {"data":{},"status_code":0} thus gives the
                // same result as the reverse key order.
                data = new JsonReader(reader);
                reader.IgnoreObject();
            }
            else if (key == "error_data")
            {
                errorData = new JsonReader(reader);
                reader.IgnoreObject();
            }
            else
            {
                reader.IgnoreObject();
            }
        }

        // Checked before the status, so even a complete object with status 0 is turned down when a
        // further token follows it, as in {"status_code":0,"data":{}} {}.
        if (TryPeek(reader, out _))
        {
            return Unknown<T>(TextAfterObject);
        }

        // With status 0 any "error_data" is ignored; with another status "data" is ignored.
        if (status == 0)
        {
            if (data is null)
            {
                return Unknown<T>(NoData);
            }

            // Peek leaves the token in place, so parseData still finds the opening brace when it
            // starts reading.
            var kind = data.Peek();
            if (kind == JsonToken.Null)
            {
                return Unknown<T>(NullData);
            }

            if (kind != JsonToken.ObjectBegin)
            {
                return Unknown<T>(DataNotAnObject);
            }

            // An exception from parseData isn't handled here; it reaches the catch blocks in
            // ParseComplianceResponse and becomes code 4999.
            return Result<T, ComplianceErrorData>.Success(parseData(data));
        }

        if (errorData is null)
        {
            return Unknown<T>(NoErrorData);
        }

        // The status itself is dropped: {"status_code":5,"error_data":{"code":12}} gives an error
        // with Code 12.
        var error = ComplianceErrorData.Parse(errorData);
        return error is null
            ? Result<T, ComplianceErrorData>.Error(new ErrorInfo<ComplianceErrorData>(null!, "Reply has a null \"error_data\"."))
            : Result<T, ComplianceErrorData>.Error(error, error.Message);
    }

    // False at the end of the text: nothing but white space is left.
    private static bool TryPeek(JsonReader reader, out JsonToken token)
    {
        try
        {
            token = reader.Peek();
            return true;
        }
        catch (ParseException)
        {
            token = JsonToken.Undefined;
            return false;
        }
    }
}
