using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

/// <summary>A result whose failure carries a typed error record.</summary>
public class Result<TError> : Result
{
    private readonly ErrorInfo<TError>? error;

    protected Result()
    {
    }

    protected Result(ErrorInfo<TError> errorInfo)
        : base(errorInfo)
    {
        error = errorInfo;
    }

    public new ErrorInfo<TError>? ErrorInfo
    {
        get
        {
            ErrorChecked = true;
            return error;
        }
    }

    /// <summary>The typed error of a failure; a success fails a check and gives the default.</summary>
    public new TError ErrorValue => ReadErrorValue() && error is not null ? error.Error : default!;

    public static new Result<TError> Success() => new();

    public static Result<TError> Error(TError error, string? errorMessage = null, ErrorInfo? innerError = null, Exception? exception = null) =>
        new(new ErrorInfo<TError>(error, errorMessage, innerError, exception));

    public static Result<TError> Error(ErrorInfo<TError> errorInfo) => new(errorInfo);

    public new Result<TError> ResetErrorCheck()
    {
        ErrorChecked = false;
        return this;
    }
}
