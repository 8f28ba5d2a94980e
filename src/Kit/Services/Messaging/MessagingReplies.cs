using System.Globalization;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Messaging;

/// <summary>
/// How the messaging client reads replies: the status check of replies without a value, and the typed readers of
/// reply members. A reader that meets a missing or ill-typed member throws <see cref="FormatException"/>, which the
/// value reply turns into its unknown error.
/// </summary>
internal static class MessagingReplies
{
    public const string StatusUnreadable = "Unable to parse status/status_code from response data.";
    public const string ErrorInfoUnreadable = "Unable to parse error info";

    /// <summary>The status check: "status" (else "status_code") 0 is success, a numeric text counting as its number.</summary>
    public static Task<Result<TError>> CheckStatus<TError>(Task<ServiceClientResult<Dictionary<string, object?>>> task, TError unknown, TError internalError)
        where TError : struct, Enum =>
        task.Callback(finished => StatusError(finished, unknown, internalError) is { } error ? Result<TError>.Error(error) : Result<TError>.Success());

    /// <summary>
    /// The status check, then <paramref name="read"/> on the body of a successful one. A failed check gives
    /// <paramref name="internalError"/> with only its message, as the operations that read a value after it report it.
    /// </summary>
    public static Task<Result<TSuccess, TError>> CheckStatusThen<TSuccess, TError>(
        Task<ServiceClientResult<Dictionary<string, object?>>> task, TError unknown, TError internalError, Func<Dictionary<string, object?>, Result<TSuccess, TError>> read)
        where TError : struct, Enum =>
        task.Callback(finished =>
        {
            if (StatusError(finished, unknown, internalError) is { } error)
            {
                return Result<TSuccess, TError>.Error(internalError, error.Message);
            }

            try
            {
                return read(finished.Result.ResponseValue);
            }
            catch (Exception e)
            {
                return Result<TSuccess, TError>.Error(internalError, e.Message, null, e);
            }
        });

    /// <summary>The failure of a finished status-check task; none for a success.</summary>
    public static ErrorInfo<TError>? StatusError<TError>(Task<ServiceClientResult<Dictionary<string, object?>>> finished, TError unknown, TError internalError)
        where TError : struct, Enum
    {
        if (finished.IsCanceled)
        {
            return new ErrorInfo<TError>(internalError, "CheckIfResponseSuccessful antecedent was canceled.");
        }

        if (finished.IsFaulted)
        {
            return new ErrorInfo<TError>(internalError, "CheckIfResponseSuccessful antecedent was faulted.", null, finished.Exception?.InnerException ?? finished.Exception);
        }

        var result = finished.Result;
        if (!result.IsSuccessful)
        {
            return new ErrorInfo<TError>(internalError, null, result.ErrorInfo);
        }

        var body = result.ResponseValue;
        if (!TryStatus(body, "status", out var status) && !TryStatus(body, "status_code", out status))
        {
            return new ErrorInfo<TError>(internalError, StatusUnreadable);
        }

        if (status == 0)
        {
            return null;
        }

        try
        {
            return ServiceUtils.GetErrorInfo(body, unknown);
        }
        catch (Exception e)
        {
            return new ErrorInfo<TError>(internalError, ErrorInfoUnreadable, null, e);
        }
    }

    /// <summary>The error of one failed element of a batch reply, read as the status check reads a body's.</summary>
    public static ErrorInfo<TError> ElementError<TError>(IDictionary<string, object?> element, TError unknown)
        where TError : struct, Enum => ServiceUtils.GetErrorInfo(element, unknown);

    public static bool TryStatus(IDictionary<string, object?>? body, string key, out long status)
    {
        status = 0;
        if (body is null || !body.TryGetValue(key, out var value))
        {
            return false;
        }

        if (value is string text)
        {
            return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out status);
        }

        return TryLong(value, out status);
    }

    public static bool TryLong(object? value, out long number)
    {
        switch (value)
        {
            case long l:
                number = l;
                return true;
            case int i:
                number = i;
                return true;
            case double d when Math.Floor(d) == d && d >= long.MinValue && d < long.MaxValue:
                number = (long)d;
                return true;
            default:
                number = 0;
                return false;
        }
    }

    public static bool TryInt(object? value, out int number)
    {
        number = 0;
        if (!TryLong(value, out var wide) || wide < int.MinValue || wide > int.MaxValue)
        {
            return false;
        }

        number = (int)wide;
        return true;
    }

    public static int Int(object value) => TryInt(value, out var number) ? number : throw new FormatException($"Expected an integer, found {Kind(value)}.");

    public static long Long(object value) => TryLong(value, out var number) ? number : throw new FormatException($"Expected an integer, found {Kind(value)}.");

    public static bool Bool(object value) => value is bool flag ? flag : throw new FormatException($"Expected a boolean, found {Kind(value)}.");

    public static double Double(object value) => value switch
    {
        long l => l,
        int i => i,
        double d => d,
        _ => throw new FormatException($"Expected a number, found {Kind(value)}."),
    };

    /// <summary>A value's invariant text read as a decimal integer: 24 and "24" are both 24.</summary>
    public static int DecimalInt(object value)
    {
        var text = value switch
        {
            string s => s,
            IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
            _ => throw new FormatException($"Expected a decimal integer, found {Kind(value)}."),
        };
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)
            ? parsed
            : throw new FormatException("Expected a decimal integer.");
    }

    public static object Required(IDictionary<string, object?> dictionary, string key) =>
        dictionary.TryGetValue(key, out var value) && value is not null ? value : throw new FormatException($"The reply has no \"{key}\".");

    public static IDictionary<string, object?> Object(IDictionary<string, object?> dictionary, string key) =>
        dictionary.TryGetValue(key, out var value) && value is IDictionary<string, object?> found
            ? found
            : throw new FormatException($"The reply has no object \"{key}\".");

    public static IDictionary<string, object?>? OptionalObject(IDictionary<string, object?> dictionary, string key) =>
        dictionary.TryGetValue(key, out var value) ? value as IDictionary<string, object?> : null;

    public static string Text(IDictionary<string, object?> dictionary, string key) =>
        dictionary.TryGetValue(key, out var value) && value is string text ? text : throw new FormatException($"The reply has no text \"{key}\".");

    public static string? OptionalText(IDictionary<string, object?> dictionary, string key) =>
        dictionary.TryGetValue(key, out var value) && value is not null ? AsText(value) : null;

    public static string AsText(object value) => value switch
    {
        string text => text,
        bool flag => flag ? "True" : "False",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => throw new FormatException($"Expected a text, found {Kind(value)}."),
    };

    /// <summary>
    /// A date and time in the invariant culture as UTC: a zone designator or offset keeps its instant, a time
    /// without one is the device's local time.
    /// </summary>
    public static DateTime UtcTime(string text)
    {
        var parsed = DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AllowWhiteSpaces);
        return parsed.Kind == DateTimeKind.Utc
            ? parsed
            : TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(parsed, DateTimeKind.Unspecified), global::Platform.Time.WallClock.LocalTimeZone);
    }

    private static string Kind(object? value) => value switch
    {
        null => "null",
        string => "a text",
        bool => "a boolean",
        IDictionary<string, object?> => "an object",
        IList<object?> => "a list",
        _ => "a number",
    };
}
