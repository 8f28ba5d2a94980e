/*
 * Turns a finished service call into a result of the caller's error enum, for callers that need
 * only success or failure. One check reads an integer status from the JSON reply and hands a
 * nonzero one to GetErrorInfo; the other leaves the body alone and lets MapFailureByHeaders decide
 * a failure. Both run as continuations that test for cancellation and fault before touching the
 * result, so such a task ends as an internalError result. TryGetInteger reads both the status and
 * the error code, so the two accept the same number forms.
 */
using System.Globalization;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

public static partial class ServiceUtils
{
    /// <summary>
    /// The status check of a reply that carries no value: "status" (else "status_code") 0 is success,
    /// any other value the error of <see cref="GetErrorInfo{TError}"/>.
    /// </summary>
    public static Task<Result<TError>> CheckIfResponseSuccessful<TError>(
        Task<ServiceClientResult<Dictionary<string, object?>>> task, TError unknownError, TError internalError)
    {
        ArgumentNullException.ThrowIfNull(task);
        return task.Callback(finished =>
        {
            // Cancellation and fault come first because reading Result of such a task would throw
            // inside the continuation.
            if (finished.IsCanceled)
            {
                return Result<TError>.Error(internalError, "CheckIfResponseSuccessful antecedent was canceled.");
            }

            if (finished.IsFaulted)
            {
                return Result<TError>.Error(internalError, "CheckIfResponseSuccessful antecedent was faulted.", null, FirstException(finished));
            }

            var result = finished.Result;
            if (!result.IsSuccessful)
            {
                // A failed call becomes internalError without a look at its error headers, unlike
                // in the overload that takes a map.
                return Result<TError>.Error(internalError, null, result.ErrorInfo);
            }

            try
            {
                var reply = result.ResponseValue;
                // An integer "status" wins: with "status" 0 and "status_code" 5 the reply is a
                // success. A "status" that is missing or a text, even "0", makes "status_code"
                // decide.
                if (!TryGetInteger(reply, "status", out var status) && !TryGetInteger(reply, "status_code", out status))
                {
                    return Result<TError>.Error(internalError, "Unable to parse status/status_code from response data.");
                }

                // GetErrorInfo throws on a malformed error object or a TError that is no enum; the
                // catch below turns that into internalError, so unknownError is left for a
                // readable error whose code the enum does not define.
                return status == 0 ? Result<TError>.Success() : Result<TError>.Error(GetErrorInfo(reply, unknownError));
            }
            catch (Exception e)
            {
                return Result<TError>.Error(internalError, "Unable to parse error info", null, e);
            }
        });
    }

    /// <summary>The status check decided from the transport result and the error headers alone.</summary>
    public static Task<Result<TError>> CheckIfResponseSuccessful<T, TError>(
        Task<ServiceClientResult<T>> task, IEnumerable<KeyValuePair<string, TError>> errorMap, TError unknownError, TError internalError)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(errorMap);
        return task.Callback(finished =>
        {
            if (finished.IsCanceled)
            {
                return Result<TError>.Error(internalError, "CheckIfResponseSuccessful antecedent was canceled.");
            }

            if (finished.IsFaulted)
            {
                return Result<TError>.Error(internalError, "CheckIfResponseSuccessful antecedent was faulted.", null, FirstException(finished));
            }

            var result = finished.Result;
            return result.IsSuccessful
                ? Result<TError>.Success()
                : Result<TError>.Error(MapFailureByHeaders(result, errorMap, unknownError, internalError));
        });
    }

    /// <summary>
    /// The error of a reply's "error" object (else its "error_data" object): the code negated, as the caller's
    /// enum value when it defines it, else <paramref name="unknownError"/> with "[Unknown Error Code: {0}] {1}".
    /// Throws when TError is no enum or the reply has no such object with an integer "code" and a text "message".
    /// </summary>
    public static ErrorInfo<TError> GetErrorInfo<TError>(IDictionary<string, object?> dictionary, TError unknownError)
    {
        if (!typeof(TError).IsEnum)
        {
            throw new ArgumentException("TError must be an enum");
        }

        ArgumentNullException.ThrowIfNull(dictionary);
        // An "error" that is present but not an object counts as missing, so "error_data" is still
        // tried.
        var error = (dictionary.TryGetValue("error", out var e) ? e as IDictionary<string, object?> : null)
            ?? (dictionary.TryGetValue("error_data", out var d) ? d as IDictionary<string, object?> : null)
            ?? throw new InvalidOperationException("The given dictionary does not have valid values for neither key \"error\" nor \"error_data\"");

        if (!TryGetInteger(error, "code", out var code))
        {
            throw new InvalidOperationException("The error object has no integer \"code\"");
        }

        if (!error.TryGetValue("message", out var messageValue) || messageValue is not string message)
        {
            throw new InvalidOperationException("The error object has no text \"message\"");
        }

        // Codes 7 and -7 both become -7, so only enum members with negative values (or zero, for
        // code 0) can match. Math.Abs throws for long.MinValue.
        var negative = checked(-Math.Abs(code));
        var underlying = Enum.GetUnderlyingType(typeof(TError));
        // The conversion throws when the code does not fit the enum's underlying type, such as
        // -40000 for a short, instead of wrapping round to another member's value.
        var enumValue = Enum.ToObject(typeof(TError), Convert.ChangeType(negative, underlying, CultureInfo.InvariantCulture));
        if (Enum.IsDefined(typeof(TError), enumValue))
        {
            return new ErrorInfo<TError>((TError)enumValue, message);
        }

        return new ErrorInfo<TError>(
            unknownError,
            string.Format(CultureInfo.InvariantCulture, "[Unknown Error Code: {0}] {1}", negative, message));
    }

    // Integers as the JSON readers give them; a whole double counts too, a text does not.
    private static bool TryGetInteger(IDictionary<string, object?>? dictionary, string key, out long value)
    {
        value = 0;
        if (dictionary is null || !dictionary.TryGetValue(key, out var raw))
        {
            return false;
        }

        switch (raw)
        {
            case long l:
                value = l;
                return true;
            case int i:
                value = i;
                return true;
            case short or sbyte or byte or ushort or uint:
                value = Convert.ToInt64(raw, CultureInfo.InvariantCulture);
                return true;
            // A double of 3.0 is read as 3, while 3.5 and NaN fail the Floor comparison and are
            // refused.
            case double x when Math.Floor(x) == x && x >= long.MinValue && x <= long.MaxValue:
                value = (long)x;
                return true;
            default:
                return false;
        }
    }
}
