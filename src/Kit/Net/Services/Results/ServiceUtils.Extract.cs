using Quorvel.Core.Net;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

public static partial class ServiceUtils
{
    /// <summary>
    /// Success: <paramref name="onSuccess"/> with the reply value (a throw there reaches <paramref name="onError"/> as
    /// "Unexpected response.", not retryable). Failure: <paramref name="onError"/> with the error and the retry hint.
    /// </summary>
    public static void ExtractResponse<T>(ServiceClientResult<T> result, Action<T> onSuccess, Action<ErrorInfo?, bool> onError)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        if (!result.IsSuccessful)
        {
            onError(result.ErrorInfo, result.IsRetryable);
            return;
        }

        try
        {
            onSuccess(result.ResponseValue);
        }
        catch (Exception e)
        {
            onError(new ErrorInfo(message: UnexpectedResponse, exception: e), false);
        }
    }

    public static void ExtractResponse<T>(ServiceClientResult<T> result, Action<T> onSuccess, Action<ErrorInfo?> onError)
    {
        ArgumentNullException.ThrowIfNull(onError);
        ExtractResponse(result, onSuccess, (error, _) => onError(error));
    }

    /// <summary>As the untyped form, with the failure as <paramref name="error"/> of the caller's enum (the transport error inside).</summary>
    public static void ExtractResponse<T, TError>(
        ServiceClientResult<T> result, TError error, Action<T> onSuccess, Action<ErrorInfo<TError>, bool> onError)
    {
        ArgumentNullException.ThrowIfNull(onError);
        ExtractResponse(
            result,
            onSuccess,
            (info, retryable) => onError(new ErrorInfo<TError>(error, info?.Message, info), retryable));
    }

    /// <summary>
    /// Success: <paramref name="onSuccess"/> with the reply value. Failure: the error headers' key
    /// (category, "|", message) is searched for the map's texts in map order, the first contained text giving
    /// its error; else <paramref name="unknownError"/> when the server named an error, or
    /// <paramref name="internalError"/> when it did not or the device was offline.
    /// </summary>
    public static void ExtractResponse<T, TError>(
        ServiceClientResult<T> result,
        IEnumerable<KeyValuePair<string, TError>> errorMap,
        TError unknownError,
        TError internalError,
        Action<T> onSuccess,
        Action<ErrorInfo<TError>> onError)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(errorMap);
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        if (result.IsSuccessful)
        {
            try
            {
                onSuccess(result.ResponseValue);
            }
            catch (Exception e)
            {
                onError(new ErrorInfo<TError>(unknownError, UnexpectedResponse, null, e));
            }

            return;
        }

        onError(MapFailure(result, errorMap, unknownError, internalError));
    }

    /// <summary>
    /// A task of the parsed reply value: canceled, faulted and failed antecedents become
    /// <paramref name="internalError"/>, a throwing <paramref name="parse"/> becomes <paramref name="unknownError"/>.
    /// </summary>
    public static Task<Result<TSuccess, TError>> ExtractResponse<T, TSuccess, TError>(
        Task<ServiceClientResult<T>> task, TError unknownError, TError internalError, Func<T, TSuccess> parse)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(parse);
        return Extract(
            task,
            unknownError,
            internalError,
            result => Result<TSuccess, TError>.Error(internalError, "ExtractResponse antecedent was not successful.", result.ErrorInfo),
            parse);
    }

    /// <summary>As the form without a map; a failure is decided from its error headers and the map.</summary>
    public static Task<Result<TSuccess, TError>> ExtractResponse<T, TSuccess, TError>(
        Task<ServiceClientResult<T>> task,
        IEnumerable<KeyValuePair<string, TError>> errorMap,
        TError unknownError,
        TError internalError,
        Func<T, TSuccess> parse)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(errorMap);
        ArgumentNullException.ThrowIfNull(parse);
        return Extract(
            task,
            unknownError,
            internalError,
            result => Result<TSuccess, TError>.Error(MapFailureByHeaders(result, errorMap, unknownError, internalError)),
            parse);
    }

    // The task forms differ only in what a failed reply becomes.
    private static Task<Result<TSuccess, TError>> Extract<T, TSuccess, TError>(
        Task<ServiceClientResult<T>> task,
        TError unknownError,
        TError internalError,
        Func<ServiceClientResult<T>, Result<TSuccess, TError>> failed,
        Func<T, TSuccess> parse) =>
        task.Callback(finished =>
        {
            if (finished.IsCanceled)
            {
                return Result<TSuccess, TError>.Error(internalError, "ExtractResponse antecedent was canceled.");
            }

            if (finished.IsFaulted)
            {
                return Result<TSuccess, TError>.Error(internalError, "ExtractResponse antecedent was faulted.", null, FirstException(finished));
            }

            var result = finished.Result;
            return result.IsSuccessful ? Parse(result, unknownError, parse) : failed(result);
        });

    private static Result<TSuccess, TError> Parse<T, TSuccess, TError>(ServiceClientResult<T> result, TError unknownError, Func<T, TSuccess> parse)
    {
        try
        {
            return Result<TSuccess, TError>.Success(parse(result.ResponseValue));
        }
        catch (Exception e)
        {
            return Result<TSuccess, TError>.Error(unknownError, "An exception occurred while parsing the response.", null, e);
        }
    }

    // The callback form: an offline device or a reply without error headers is the caller's internal error.
    private static ErrorInfo<TError> MapFailure<T, TError>(
        ServiceClientResult<T> result, IEnumerable<KeyValuePair<string, TError>> errorMap, TError unknownError, TError internalError)
    {
        var response = result.Response;
        if (response is null)
        {
            return new ErrorInfo<TError>(internalError, NoResponse, result.ErrorInfo);
        }

        var message = response.GetHeader(ErrorMessageHeader) ?? string.Empty;
        if (TryMapError(errorMap, ErrorKey(response), out var mapped))
        {
            return new ErrorInfo<TError>(mapped, message);
        }

        if (!IsNetworkConnectionProblemOrInternetIsUnreachable(result.ErrorInfo) && !HasNoErrorHeaders(response))
        {
            return new ErrorInfo<TError>(unknownError, message);
        }

        return new ErrorInfo<TError>(internalError, result.ErrorInfo?.Message, result.ErrorInfo);
    }

    // The task forms: decided from the reply's error headers alone.
    private static ErrorInfo<TError> MapFailureByHeaders<T, TError>(
        ServiceClientResult<T> result, IEnumerable<KeyValuePair<string, TError>> errorMap, TError unknownError, TError internalError)
    {
        var response = result.Response;
        if (response is null)
        {
            return new ErrorInfo<TError>(internalError, NoResponse, result.ErrorInfo);
        }

        if (HasNoErrorHeaders(response))
        {
            return new ErrorInfo<TError>(internalError, NoErrorHeaders, result.ErrorInfo);
        }

        var key = ErrorKey(response);
        if (TryMapError(errorMap, key, out var mapped))
        {
            return new ErrorInfo<TError>(mapped, response.GetHeader(ErrorMessageHeader) ?? string.Empty);
        }

        return new ErrorInfo<TError>(unknownError, ErrorUnrecognized + key, result.ErrorInfo);
    }
}
