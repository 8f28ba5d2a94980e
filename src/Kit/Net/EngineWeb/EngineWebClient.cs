/*
 * Builds EngineWebRequest objects and repeats their events as its own, so a subscriber here hears
 * about the requests this client created. Both CreateRequest forms check the client and the url,
 * fill in a new request, attach the relays and return it; this class does not send it. Settings,
 * dispatcher, hook and proxy factory are handed to the request when it is created.
 */
using System.Globalization;
using Platform.Net;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Core.Net.EngineWebRequestImplementation;

/// <summary>The registered web client: every request is an <see cref="EngineWebRequest"/> run by the engine. Engine thread only.</summary>
public class EngineWebClient : WebClientBase
{
    private static readonly LoggerBase Log = Log<EngineWebClient>.Instance;

    private readonly NetSettings settings;
    private readonly ThreadDispatcherBase threadDispatcher;
    private bool disposed;

    public EngineWebClient(NetSettings settings, ThreadDispatcherBase threadDispatcher)
    {
        this.settings = settings;
        this.threadDispatcher = threadDispatcher;
    }

    public override event EventHandler<WebRequestEventArgs>? OnRequestStarted;

    public override event EventHandler<WebRequestEventArgs>? OnError;

    public override event EventHandler<WebRequestEventArgs>? OnSuccess;

    /// <summary>Makes the engine request of each attempt; the platform's request when null.</summary>
    public Func<IEngineWebRequestProxy>? CreateEngineWebRequestProxy { get; set; }

    /// <summary>
    /// Passed to a request at creation, so a new hook reaches only requests created afterwards;
    /// HoldCompletion is likewise copied at that time.
    /// </summary>
    public override Action<WebRequestBase>? RewriteHook { get; set; }

    public override bool HoldCompletion { get; set; }

    public NetSettings Settings => settings;

    public ThreadDispatcherBase ThreadDispatcher => threadDispatcher;

    /// <summary>
    /// Gives null when the client is disposed or the url is null, so callers must check the result.
    /// </summary>
    public override WebRequestBase? CreateRequest(WebMethod method, string url, byte[]? bytes)
    {
        if (!CanCreate(url))
        {
            return null;
        }

        var request = NewRequest();
        request.Method = method;
        request.Url = url;
        request.Bytes = bytes;
        request.HoldCompletion = HoldCompletion;
        Relay(request);
        return request;
    }

    public override WebRequestBase? CreateRequest(string url, IDictionary<string, string> fields)
    {
        if (!CanCreate(url))
        {
            return null;
        }

        var request = NewRequest();
        request.Method = WebMethod.Post;
        request.Url = url;
        request.HoldCompletion = HoldCompletion;
        // A copy, so later changes to the caller's dictionary do not alter the request. A null
        // fields argument throws here.
        request.Parameters = new Dictionary<string, string>(fields);
        var form = new WebForm();
        foreach (var (name, value) in fields)
        {
            form.AddField(name, value);
        }

        // The body and the headers below come from the same form and must stay together, as the
        // headers belong to that body.
        request.Bytes = form.Data;
        foreach (var (name, value) in form.Headers)
        {
            // Invariant culture keeps the header text the same under any regional setting.
            request.Headers[name] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
        }

        Relay(request);
        return request;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (disposing)
        {
            // The relays look these events up when they fire, so requests still running after
            // disposal find no subscribers. The requests themselves are not stopped here.
            OnRequestStarted = null;
            OnError = null;
            OnSuccess = null;
        }
    }

    private bool CanCreate(string? url)
    {
        // Both checks run before they are combined, so a disposed client given a null url goes
        // through both and not just the first.
        var notDisposed = Preconditions.False(disposed, "disposed");
        var hasUrl = Preconditions.NotNull(url, "url");
        return notDisposed && hasUrl;
    }

    private EngineWebRequest NewRequest() => new(RewriteHook, settings, threadDispatcher, CreateEngineWebRequestProxy);

    // Each relay hears one event of its request and then lets go of it, so a finished request holds no client handler.
    private void Relay(EngineWebRequest request)
    {
        // Declared before assignment because each lambda must name its own delegate to unsubscribe
        // it.
        EventHandler<WebRequestEventArgs>? started = null;
        EventHandler<WebRequestEventArgs>? failed = null;
        EventHandler<WebRequestEventArgs>? succeeded = null;
        started = (sender, args) =>
        {
            // Detached before the subscribers run, so the event firing again from inside a handler
            // is not relayed twice.
            request.OnRequestStarted -= started;
            EventsUtil.SafeInvoke(OnRequestStarted, Log, sender, args);
        };
        failed = (sender, args) =>
        {
            request.OnError -= failed;
            EventsUtil.SafeInvoke(OnError, Log, sender, args);
        };
        succeeded = (sender, args) =>
        {
            request.OnSuccess -= succeeded;
            EventsUtil.SafeInvoke(OnSuccess, Log, sender, args);
        };
        request.OnRequestStarted += started;
        request.OnError += failed;
        request.OnSuccess += succeeded;
    }
}
