using Quorvel.Core.Net;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

/// <summary>
/// Turns service results into results of a package's own error enum: the error headers, the error object of a
/// JSON reply, the reply envelope. Transport problems never throw into a task chain; they become error results.
/// </summary>
public static partial class ServiceUtils
{
    public const string ErrorCategoryHeader = "ERROR-CATEGORY";
    public const string ErrorMessageHeader = "ERROR-MESSAGE";

    private const string UnexpectedResponse = "Unexpected response.";
    private const string NoResponse = "No response.";
    private const string NoErrorHeaders = "Error occurred, but no error headers were provided.";
    private const string ErrorUnrecognized = "Error unrecognized: ";

    /// <summary>
    /// True when the failure's inner web error says the device could not reach the server:
    /// no internet, no name resolution, a web time-out or a lost connection.
    /// </summary>
    public static bool IsNetworkConnectionProblemOrInternetIsUnreachable(ErrorInfo? errorInfo) =>
        errorInfo?.InnerError?.Error is WebErrorInfo<WebError> web
        && web.ErrorType is WebError.NoInternet or WebError.NoDns or WebError.Timeout or WebError.NetworkingError;

    /// <summary>Marks the result's error as checked.</summary>
    public static void DiscardErrors(Result? result) => result?.PreventUncheckedError();

    // The key the error maps are searched in: category, a vertical bar, message; a missing header is empty.
    private static string ErrorKey(IWebResponse response) =>
        (response.GetHeader(ErrorCategoryHeader) ?? string.Empty) + "|" + (response.GetHeader(ErrorMessageHeader) ?? string.Empty);

    private static bool HasNoErrorHeaders(IWebResponse response) =>
        string.IsNullOrEmpty(response.GetHeader(ErrorCategoryHeader)) && string.IsNullOrEmpty(response.GetHeader(ErrorMessageHeader));

    private static bool TryMapError<TError>(IEnumerable<KeyValuePair<string, TError>> errorMap, string key, out TError error)
    {
        foreach (var (text, value) in errorMap)
        {
            if (text is not null && key.Contains(text, StringComparison.Ordinal))
            {
                error = value;
                return true;
            }
        }

        error = default!;
        return false;
    }

    private static Exception? FirstException(Task task) => task.Exception?.InnerException ?? task.Exception;
}
