/*
 * Gives each request it creates the answer function passed to the constructor, and keeps the
 * request in Made for the test to inspect. The three events are never raised here, and RewriteHook
 * and HoldCompletion are stored without being acted on, so code that relies on them sees no
 * effect.
 */
using Kit.Tests.Net.Web;
using Quorvel.Core.Net;

namespace Kit.Tests.Net.Services;

/// <summary>A web client whose requests answer what the test says, for outcomes no server can produce.</summary>
internal sealed class StubWebClient : WebClientBase
{
    public StubWebClient(Func<WebRequestBase, Task<WebResult>> answer)
    {
        Answer = answer;
    }

#pragma warning disable CS0067 // Raised by real clients only.
    public override event EventHandler<WebRequestEventArgs>? OnRequestStarted;

    public override event EventHandler<WebRequestEventArgs>? OnError;

    public override event EventHandler<WebRequestEventArgs>? OnSuccess;
#pragma warning restore CS0067

    public Func<WebRequestBase, Task<WebResult>> Answer { get; }

    public List<WebRequestBase> Made { get; } = [];

    public override Action<WebRequestBase>? RewriteHook { get; set; }

    public override bool HoldCompletion { get; set; }

    public override WebRequestBase? CreateRequest(WebMethod method, string url, byte[]? bytes)
    {
        var request = new PlainRequest(method, url) { Bytes = bytes, Answer = Answer };
        Made.Add(request);
        return request;
    }

    /// <summary>
    /// The form fields are dropped and the body is null, so a test cannot read them back from the
    /// request.
    /// </summary>
    public override WebRequestBase? CreateRequest(string url, IDictionary<string, string> fields) => CreateRequest(WebMethod.Post, url, null);

    protected override void Dispose(bool disposing)
    {
    }
}
