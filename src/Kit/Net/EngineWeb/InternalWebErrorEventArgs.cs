namespace Quorvel.Core.Net.EngineWebRequestImplementation;

/// <summary>An attempt of a request met a low-level connection error; <see cref="WillRetry"/> says whether another follows.</summary>
public class InternalWebErrorEventArgs : EventArgs
{
    public InternalWebErrorEventArgs(WebRequestBase request, string error, bool willRetry)
    {
        Request = request;
        Error = error;
        WillRetry = willRetry;
    }

    public WebRequestBase Request { get; }

    public string Error { get; }

    public bool WillRetry { get; }
}
