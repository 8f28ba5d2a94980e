/*
 * Adds a stored value to the typed result: success fills it, failure passes its record to the base
 * constructor, which also raises AnyError. SuccessValue peeks at the outcome, while
 * GetValueOrDefaultOnError reads it through IsSuccessful and so marks it as checked.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

/// <summary>A result whose success carries a value.</summary>
public class Result<TSuccess, TError> : Result<TError>
{
    private readonly TSuccess value;

    protected Result(TSuccess value)
    {
        this.value = value;
    }

    protected Result(ErrorInfo<TError> errorInfo)
        : base(errorInfo)
    {
        value = default!;
    }

    /// <summary>The value of a success; a failure fails a check and gives the default. Leaves the flag alone.</summary>
    public TSuccess SuccessValue => Preconditions.True(PeekSuccessful()) ? value : default!;

    public static Result<TSuccess, TError> Success(TSuccess value) => new(value);

    public static new Result<TSuccess, TError> Error(TError error, string? errorMessage = null, ErrorInfo? innerError = null, Exception? exception = null) =>
        new(new ErrorInfo<TError>(error, errorMessage, innerError, exception));

    public static new Result<TSuccess, TError> Error(ErrorInfo<TError> errorInfo) => new(errorInfo);

    /// <summary>
    /// A failure is an expected case here: no precondition is run, unlike SuccessValue.
    /// </summary>
    public TSuccess GetValueOrDefaultOnError() => IsSuccessful ? value : default!;

    /// <summary>
    /// Hides the base method so that a chained call keeps the value-carrying type.
    /// </summary>
    public new Result<TSuccess, TError> ResetErrorCheck()
    {
        ErrorChecked = false;
        return this;
    }

    /// <summary>
    /// Peeks, so logging a result does not mark its error as checked.
    /// </summary>
    public override string ToString() =>
        PeekSuccessful()
            ? string.Format(CultureInfo.InvariantCulture, "Success: {0}", value)
            : base.ToString();
}
