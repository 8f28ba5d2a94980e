namespace Quorvel.Core.Net;

/// <summary>A request that started (no result yet) or ended.</summary>
public class WebRequestEventArgs : EventArgs
{
    public WebRequestEventArgs(WebRequestBase request, WebResult? result)
    {
        Request = request;
        Result = result;
    }

    public WebRequestBase Request { get; }

    public WebResult? Result { get; }

    public IWebResponse? Response => Result?.Response;
}
