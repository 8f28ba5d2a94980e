using System.Globalization;
using Quorvel.Core.Util;

namespace Quorvel.Core.Net;

/// <summary>The outcome of one web request: the request, the reply when one came, and whether a retry may help.</summary>
public class WebResult : Result<WebErrorInfo<WebError>>
{
    public WebResult(WebRequestBase? request, IWebResponse? response)
    {
        Request = request;
        Response = response;
    }

    public WebResult(
        WebRequestBase? request,
        IWebResponse? response,
        bool isRetryable,
        WebError error,
        string? message,
        ErrorInfo? innerError = null,
        Exception? exception = null)
        : base(new ErrorInfo<WebErrorInfo<WebError>>(new WebErrorInfo<WebError>(error, request, response), message, innerError, exception))
    {
        Request = request;
        Response = response;
        IsRetryable = isRetryable;
    }

    public WebRequestBase? Request { get; }

    public IWebResponse? Response { get; }

    public bool IsRetryable { get; }

    // Printing a result is not looking at it: the checked flag stays as it was.
    public override string ToString()
    {
        if (PeekSuccessful())
        {
            return string.Format(CultureInfo.InvariantCulture, "Success - Request: {0}\nResponse: {1}", Request, Response);
        }

        var wasChecked = ErrorChecked;
        var info = ErrorInfo;
        ErrorChecked = wasChecked;
        return string.Format(
            CultureInfo.InvariantCulture,
            "Error - Error Info: {0}, Retryable: {1}, Request: {2}\nResponse: {3}",
            info,
            IsRetryable,
            Request,
            Response);
    }
}
