namespace Quorvel.Core.Net;

/// <summary>The HTTP interface of the whole system: it makes requests and tells listeners how each went.</summary>
public abstract class WebClientBase : IDisposable
{
    /// <summary>Applied to each request just before it is sent.</summary>
    public abstract Action<WebRequestBase>? RewriteHook { get; set; }

    public abstract event EventHandler<WebRequestEventArgs>? OnRequestStarted;

    public abstract event EventHandler<WebRequestEventArgs>? OnError;

    public abstract event EventHandler<WebRequestEventArgs>? OnSuccess;

    public abstract bool HoldCompletion { get; set; }

    /// <summary>A request for <paramref name="url"/> with the given body; none when the client cannot make one.</summary>
    public abstract WebRequestBase? CreateRequest(WebMethod method, string url, byte[]? bytes);

    /// <summary>A form post of <paramref name="fields"/> (URL-encoded, UTF-8) to <paramref name="url"/>.</summary>
    public abstract WebRequestBase? CreateRequest(string url, IDictionary<string, string> fields);

    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected abstract void Dispose(bool disposing);
}
