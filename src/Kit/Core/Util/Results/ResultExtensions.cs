/*
 * Branches on IsSuccessful, which sets the checked flag, and only then reads the value or the
 * error, so the side that does not apply is never touched. And, Or and the matching branch of the
 * others return or use what they were given; Map and MapError build a new result. Exceptions from
 * the supplied functions reach the caller.
 */
namespace Quorvel.Core.Util;

/// <summary>Combinators over valued results; each reads the outcome, so each marks it as checked.</summary>
public static class ResultExtensions
{
    /// <summary>
    /// The first failure wins. Both arguments are already evaluated, and only the first is marked
    /// as checked; the flag of a returned second result stays as it was.
    /// </summary>
    public static Result<TSuccess, TError> And<TSuccess, TError>(this Result<TSuccess, TError> result, Result<TSuccess, TError> other) =>
        result.IsSuccessful ? other : result;

    /// <summary>
    /// A first failure that is replaced here counts as checked, so its error is dropped without a
    /// trace in the flag.
    /// </summary>
    public static Result<TSuccess, TError> Or<TSuccess, TError>(this Result<TSuccess, TError> result, Result<TSuccess, TError> other) =>
        result.IsSuccessful ? result : other;

    /// <summary>Maps the value of a success; a failure passes on its own error record.</summary>
    public static Result<TSuccessOut, TError> Map<TSuccessIn, TSuccessOut, TError>(
        this Result<TSuccessIn, TError> result, Func<TSuccessIn, TSuccessOut> mapper) =>
        result.IsSuccessful
            ? Result<TSuccessOut, TError>.Success(mapper(result.SuccessValue))
            : Result<TSuccessOut, TError>.Error(result.ErrorInfo!);

    /// <summary>Maps the error of a failure; only the mapped value is carried over, not the message or cause.</summary>
    public static Result<TSuccess, TErrorOut> MapError<TSuccess, TErrorIn, TErrorOut>(
        this Result<TSuccess, TErrorIn> result, Func<TErrorIn, TErrorOut> mapper) =>
        result.IsSuccessful
            ? Result<TSuccess, TErrorOut>.Success(result.SuccessValue)
            : Result<TSuccess, TErrorOut>.Error(mapper(result.ErrorInfo!.Error), null, null, null);

    /// <summary>
    /// Exactly one of the two functions runs.
    /// </summary>
    public static TOut Match<TSuccess, TError, TOut>(
        this Result<TSuccess, TError> result, Func<TSuccess, TOut> funcSuccess, Func<TError, TOut> funcError) =>
        result.IsSuccessful ? funcSuccess(result.SuccessValue) : funcError(result.ErrorValue);

    public static void Match<TSuccess, TError>(
        this Result<TSuccess, TError> result, Action<TSuccess> actionSuccess, Action<TError> actionError)
    {
        if (result.IsSuccessful)
        {
            actionSuccess(result.SuccessValue);
        }
        else
        {
            actionError(result.ErrorValue);
        }
    }

    /// <summary>
    /// With int, a failure gives 0, the same as a success holding 0; callers that must tell them
    /// apart need another method.
    /// </summary>
    public static TSuccess SuccessOrDefault<TSuccess, TError>(this Result<TSuccess, TError> result) =>
        result.IsSuccessful ? result.SuccessValue : default!;

    public static TSuccess SuccessOrElse<TSuccess, TError>(this Result<TSuccess, TError> result, TSuccess other) =>
        result.IsSuccessful ? result.SuccessValue : other;

    /// <summary>
    /// The exception does not carry the error value or its message.
    /// </summary>
    public static TSuccess SuccessOrThrow<TSuccess, TError>(this Result<TSuccess, TError> result) =>
        result.IsSuccessful ? result.SuccessValue : throw new InvalidOperationException("Result was not successful.");
}
