using System.Collections;
using System.Globalization;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

/// <summary>
/// The outcome of one service call: the reply value, or a <see cref="TransportError"/>; in both cases the
/// request sent, the reply received (if any) and whether a retry may help.
/// </summary>
public class ServiceClientResult<T> : Result<WebErrorInfo<TransportError>>
{
    public ServiceClientResult(T value, WebRequestBase? request, IWebResponse? response)
    {
        ResponseValue = value;
        Request = request;
        Response = response;
    }

    public ServiceClientResult(
        TransportError error,
        WebRequestBase? request,
        IWebResponse? response,
        string? message,
        ErrorInfo? innerError,
        bool isRetryable)
        : base(new ErrorInfo<WebErrorInfo<TransportError>>(new WebErrorInfo<TransportError>(error, request, response), message, innerError))
    {
        ResponseValue = default!;
        Request = request;
        Response = response;
        IsRetryable = isRetryable;
    }

    public ServiceClientResult(ErrorInfo<WebErrorInfo<TransportError>> errorInfo, WebRequestBase? request, IWebResponse? response, bool isRetryable)
        : base(errorInfo)
    {
        ResponseValue = default!;
        Request = request;
        Response = response;
        IsRetryable = isRetryable;
    }

    public T ResponseValue { get; }

    public WebRequestBase? Request { get; }

    public IWebResponse? Response { get; }

    public bool IsRetryable { get; }

    // Printing is not checking: the flag stays as it was. Reply values go out redacted, like the
    // request and response texts.
    public override string ToString()
    {
        if (PeekSuccessful())
        {
            return string.Format(
                CultureInfo.InvariantCulture,
                "Success: ResponseValue={0}, Request={1}, Response={2}, IsRetryable={3}",
                LoggableValue(ResponseValue),
                Request,
                Response,
                IsRetryable);
        }

        var wasChecked = ErrorChecked;
        var info = ErrorInfo;
        ErrorChecked = wasChecked;
        return string.Format(
            CultureInfo.InvariantCulture,
            "Error: Info={0}, Request={1}, Response={2}, IsRetryable={3}",
            info,
            Request,
            Response,
            IsRetryable);
    }

    private static object? LoggableValue(object? value) => value switch
    {
        string text => LoggableText.Body(text),
        IDictionary or IList => Json.Serialize(LoggableText.Data(value)),
        _ => value,
    };
}
