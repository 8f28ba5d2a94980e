using System.Globalization;

namespace Quorvel.Core.Net;

/// <summary>The payload of a web or service failure: its code, the request sent and the reply, if any.</summary>
public class WebErrorInfo<TError>
{
    public WebErrorInfo(TError errorType, WebRequestBase? request, IWebResponse? response)
    {
        ErrorType = errorType;
        Request = request;
        Response = response;
    }

    public TError ErrorType { get; }

    public WebRequestBase? Request { get; }

    public IWebResponse? Response { get; }

    // Request and response print their own redacted forms.
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[WebErrorInfo: ErrorType={0}, Request={1}, Response={2}]", ErrorType, Request, Response);
}
