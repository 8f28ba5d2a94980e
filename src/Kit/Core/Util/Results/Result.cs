using System.Globalization;
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

/// <summary>
/// The outcome of a fallible kit operation. Reading <see cref="IsSuccessful"/> or <see cref="ErrorInfo"/>
/// marks the error as checked, so diagnostics can tell which failures nobody looked at.
/// </summary>
public class Result
{
    private readonly bool isSuccessful;
    private readonly ErrorInfo? errorInfo;

    /// <summary>Makes a success.</summary>
    protected Result()
    {
        isSuccessful = true;
    }

    /// <summary>Makes a failure holding <paramref name="errorInfo"/> and announces it on <see cref="AnyError"/>.</summary>
    protected Result(ErrorInfo errorInfo)
    {
        this.errorInfo = errorInfo;
        RaiseAnyError(this);
    }

    /// <summary>Raised on the creating thread whenever a failed result is made.</summary>
    public static event EventHandler<ResultEventArgs>? AnyError;

    public bool IsSuccessful
    {
        get
        {
            ErrorChecked = true;
            return isSuccessful;
        }
    }

    public ErrorInfo? ErrorInfo
    {
        get
        {
            ErrorChecked = true;
            return errorInfo;
        }
    }

    /// <summary>The error value of a failure; a success fails a check and gives null.</summary>
    public object? ErrorValue => ReadErrorValue() ? errorInfo?.Error : null;

    public bool IsErrorChecked => ErrorChecked;

    protected bool ErrorChecked { get; set; }

    public static Result Success() => new();

    public static Result Error(object? error = null, string? message = null, ErrorInfo? innerError = null, Exception? e = null) =>
        new(new ErrorInfo(error, message, innerError, e));

    /// <summary>A failure carrying <paramref name="errorInfo"/> as it is.</summary>
    /// <param name="useErrorInfo">Has no effect; kept for callers that pass it.</param>
    public static Result Error(ErrorInfo errorInfo, bool useErrorInfo = true) => new(errorInfo);

    public Result ResetErrorCheck()
    {
        ErrorChecked = false;
        return this;
    }

    public void PreventUncheckedError() => ErrorChecked = true;

    public void DiscardErrors() => ErrorChecked = true;

    public bool PeekSuccessful() => isSuccessful;

    public override string ToString() =>
        isSuccessful ? "Success" : string.Format(CultureInfo.InvariantCulture, "Error: {0}", errorInfo);

    /// <summary>
    /// Checks that this is a failure before its error value is read; a wrong-side read reports
    /// through the preconditions and leaves the flag alone.
    /// </summary>
    protected bool ReadErrorValue()
    {
        if (!Preconditions.False(isSuccessful))
        {
            return false;
        }

        ErrorChecked = true;
        return true;
    }

    // One handler's exception must not turn the creation of a failure into a throw,
    // nor keep the other handlers from hearing about it.
    private static void RaiseAnyError(Result result)
    {
        var handlers = AnyError;
        if (handlers is null)
        {
            return;
        }

        var args = new ResultEventArgs(result);
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((EventHandler<ResultEventArgs>)handler)(result, args);
            }
            catch (Exception)
            {
                // Swallowed on purpose: reporting a failure must never fail the reporter.
            }
        }
    }
}
