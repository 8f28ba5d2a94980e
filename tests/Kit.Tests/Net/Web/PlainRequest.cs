/*
 * Provides an in-memory request for tests that need a request object but no network. Properties
 * hold what the test assigns, progress and age stay at zero, and Send records the call before
 * handing the request to a replaceable delegate.
 */
using Quorvel.Core.Net;

namespace Kit.Tests.Net.Web;

/// <summary>A request that only holds its fields; Send answers what the test gives it (by default no response).</summary>
internal sealed class PlainRequest : WebRequestBase
{
    public PlainRequest(WebMethod method = WebMethod.Post, string? url = "https://host.test/path")
    {
        Method = method;
        Url = url;
    }

#pragma warning disable CS0067 // Raised by real requests only.
    public override event EventHandler<WebRequestEventArgs>? OnRequestStarted;

    public override event EventHandler<WebRequestEventArgs>? OnError;

    public override event EventHandler<WebRequestEventArgs>? OnSuccess;
#pragma warning restore CS0067

    public override string? Url { get; set; }

    public override WebMethod Method { get; set; }

    public override IDictionary<string, string> Headers { get; } = new Dictionary<string, string>();

    public override TimeSpan AgeTimeSpan => TimeSpan.Zero;

    public override TimeSpan TimeoutTimeSpan { get; set; }

    public override TimeSpan ProgressTimeoutTimeSpan { get; set; }

    public override byte[]? Bytes { get; set; }

    public override bool HoldCompletion { get; set; }

    public override float Progress => 0;

    public override float UploadProgress => 0;

    public bool Disposed { get; private set; }

    /// <summary>
    /// Set through an object initialiser to script the outcome. The default completes at once with
    /// a result whose response is null.
    /// </summary>
    public Func<WebRequestBase, Task<WebResult>> Answer { get; init; } = request => Task.FromResult(new WebResult(request, null));

    public bool Sent { get; private set; }

    public override Task<WebResult> Send()
    {
        // Set before Answer runs, so HasSent is already true inside the delegate and stays true if
        // it throws.
        Sent = true;
        return Answer(this);
    }

    public override bool HasSent() => Sent;

    /// <summary>
    /// Only records the disposal; nothing is released, so the fields remain readable afterwards.
    /// </summary>
    protected override void Dispose(bool disposing) => Disposed = true;
}
