/*
 * Creates requests whose outcome the test sets through SetSuccess or SetError, and passes their
 * events on as its own, so a monitor subscribed to the client hears of each request made through
 * it.
 */
using Quorvel.Core.Net;

namespace Kit.Tests.Net.Status;

/// <summary>A web client whose requests end as the test says; its events are the requests' events.</summary>
internal sealed class ManualWebClient : WebClientBase
{
    public override event EventHandler<WebRequestEventArgs>? OnRequestStarted;

    public override event EventHandler<WebRequestEventArgs>? OnError;

    public override event EventHandler<WebRequestEventArgs>? OnSuccess;

    public override Action<WebRequestBase>? RewriteHook { get; set; }

    public override bool HoldCompletion { get; set; }

    public List<WebRequestManual> Made { get; } = [];

    public override WebRequestBase? CreateRequest(WebMethod method, string url, byte[]? bytes)
    {
        var request = new WebRequestManual { Method = method, Url = url, Bytes = bytes, TimeoutTimeSpan = TimeSpan.FromSeconds(10) };
        // The client's event is read when the request raises its own, not when the request is
        // created. Handlers added later are therefore called, and handlers removed meanwhile are
        // not.
        request.OnRequestStarted += (sender, args) => OnRequestStarted?.Invoke(sender, args);
        request.OnError += (sender, args) => OnError?.Invoke(sender, args);
        request.OnSuccess += (sender, args) => OnSuccess?.Invoke(sender, args);
        Made.Add(request);
        return request;
    }

    public override WebRequestBase? CreateRequest(string url, IDictionary<string, string> fields) => CreateRequest(WebMethod.Post, url, null);

    protected override void Dispose(bool disposing)
    {
    }
}
