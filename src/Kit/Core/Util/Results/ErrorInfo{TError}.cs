namespace Quorvel.Core.Util;

/// <summary>An error record whose error value keeps its type.</summary>
public class ErrorInfo<TError> : ErrorInfo
{
    public ErrorInfo(TError error, string? message = null, ErrorInfo? innerError = null, Exception? exception = null)
        : base(error, message, innerError, exception)
    {
        Error = error;
    }

    public new TError Error { get; }
}
