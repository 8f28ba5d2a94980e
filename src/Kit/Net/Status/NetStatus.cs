/*
 * Feeds the online flag of NetStatusCommon from two sources: the outcome of requests the web
 * client reports through its events, and a GET to the test URL sent by ActiveCheck. The
 * constructor subscribes the three handlers, which hand each event to the Notify methods of the
 * base class; MeansOffline decides which errors count as a lost connection. The periodic loop of
 * the base class calls ActiveCheck, whose callback sets IsOnline itself. Dispose goes offline
 * first, then marks the monitor disposed and unsubscribes.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Quorvel.Core.Net;

/// <summary>
/// The package's default monitor: checks the maker's API host periodically and also reads the state off every
/// request of the web client (a transport failure means offline, any answer, an error status included, online).
/// </summary>
public class NetStatus : NetStatusCommon
{
    /// <summary>
    /// Stays null when a constructor check fails; ActiveCheck and Dispose test for that.
    /// </summary>
    private readonly WebClientBase? webClient;
    private readonly string testConnectUrl = string.Empty;

    public NetStatus(WebClientBase webClient, ThreadDispatcherBase threadDispatcher, NetSettings settings)
        : base(settings, threadDispatcher)
    {
        // Both checks run before the branch, so a null client does not hide a null dispatcher.
        var hasClient = Preconditions.NotNull(webClient, "webClient");
        var hasDispatcher = Preconditions.NotNull(threadDispatcher, "threadDispatcher");
        if (!hasClient || !hasDispatcher)
        {
            return;
        }

        this.webClient = webClient;
        webClient.OnError += OnRequestError;
        webClient.OnSuccess += OnRequestSuccess;
        webClient.OnRequestStarted += OnRequestStarted;
        testConnectUrl = string.Format(CultureInfo.InvariantCulture, "https://{0}/", (settings?.ActiveCheckUrl ?? string.Empty).ToUpperInvariant());
    }

    /// <summary>Kept for callers that pass a resolver and a connection factory; neither is used.</summary>
    public NetStatus(WebClientBase webClient, ThreadDispatcherBase threadDispatcher, NetSettings settings, IDnsResolver dnsResolver, TcpWrapperFactoryBase tcpFactory)
        : this(webClient, threadDispatcher, settings)
    {
    }

    /// <summary>Makes every periodic check report offline.</summary>
    public bool ForceFailPeriodicCheck { get; set; }

    public string TestConnectUrl => testConnectUrl;

    public override Task ActiveCheck()
    {
        // Completes without touching IsOnline, so the last known state stays.
        if (webClient is null || IsDisposed)
        {
            return Task.CompletedTask;
        }

        WebRequestBase? request;
        Task<WebResult> sending;
        try
        {
            request = webClient.CreateRequest(testConnectUrl, new Dictionary<string, string>());
            if (request is null)
            {
                IsOnline = false;
                return Task.CompletedTask;
            }

            request.Method = WebMethod.Get;
            request.TimeoutTimeSpan = Settings?.ActiveCheckTimeoutTimeSpan ?? TimeSpan.FromSeconds(5);
            sending = request.Send();
        }
        catch (Exception)
        {
            // A failure to create or start the request counts as offline and still gives a
            // completed task, so the caller sees no exception.
            IsOnline = false;
            return Task.CompletedTask;
        }

        return sending.Callback(sent =>
        {
            request.Dispose();
            var reachable = false;
            try
            {
                if (sent.IsCompletedSuccessfully)
                {
                    var result = sent.Result;
                    // Stricter than the request events: a 204 reply or a missing response leaves
                    // this false, and ForceFailPeriodicCheck overrides even a 200.
                    reachable = result.IsSuccessful && result.Response is { Status: 200 or 0 } && !ForceFailPeriodicCheck;
                }
            }
            catch (Exception)
            {
                reachable = false;
            }

            // The monitor may have been disposed while the request was under way.
            if (!IsDisposed)
            {
                IsOnline = reachable;
            }
        });
    }

    protected override void Dispose(bool disposing)
    {
        if (IsDisposed)
        {
            return;
        }

        // Must come before base.Dispose, because the setter ignores values once IsDisposed is
        // true. Setting it here still raises WentOffline if the monitor was online.
        IsOnline = false;
        base.Dispose(disposing);
        if (webClient is not null)
        {
            webClient.OnError -= OnRequestError;
            webClient.OnSuccess -= OnRequestSuccess;
            webClient.OnRequestStarted -= OnRequestStarted;
        }
    }

    /// <summary>
    /// Without error info the result does not count as offline. UnknownError is too broad to judge
    /// by type, so its message text decides, matched with exact case.
    /// </summary>
    private static bool MeansOffline(WebResult? result)
    {
        var info = result?.ErrorInfo;
        if (info is null)
        {
            return false;
        }

        return info.Error?.ErrorType switch
        {
            WebError.NoInternet or WebError.NoDns or WebError.Timeout or WebError.ProgressTimeout or WebError.SslError => true,
            WebError.UnknownError => info.Message.Contains("Cannot connect to destination host", StringComparison.Ordinal)
                || info.Message.Contains("No Internet Connection", StringComparison.Ordinal),
            _ => false,
        };
    }

    private void OnRequestStarted(object? sender, WebRequestEventArgs args) => NotifyRequestStarted(args.Request.TimeoutTimeSpan);

    private void OnRequestSuccess(object? sender, WebRequestEventArgs args) => NotifyRequestSuccess(args);

    private void OnRequestError(object? sender, WebRequestEventArgs args)
    {
        if (MeansOffline(args.Result))
        {
            NotifyRequestError();
        }
        else
        {
            // An error such as an HTTP status proves that a server answered, so it takes the
            // success path.
            NotifyRequestSuccess(args);
        }
    }
}
