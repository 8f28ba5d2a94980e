/*
 * Limits how many web requests run at once by holding the rest in a first-in, first-out queue.
 * Schedule adds an item and calls PumpQueue, which starts items while there is a free slot and a
 * connection; each finished request comes back through OnSent, which frees its slot and pumps
 * again. When offline, WaitForInternet holds the queue and then either pumps or purges it. The
 * counter and the flags have no locks, so calls must stay on one thread.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Core.Net;

/// <summary>
/// Wraps another client with a bounded queue (256 items), a limit of requests in flight
/// (<c>MaxConcurrentRequests</c>, 10 by default) and a wait for connectivity: offline, the queue waits
/// <c>WebQueueWaitForInternetTimeoutTimeSpan</c> (5 s) for the monitor to report online, then sends or fails
/// everything queued. Engine thread only.
/// </summary>
public partial class QueuedWebClient : WebClientBase
{
    public const int MaxRequestQueueSize = 256;

    private static readonly LoggerBase Log = Log<QueuedWebClient>.Instance;

    private readonly Queue<RequestQueueItem> requestQueue = new();
    private readonly NetStatusBase? netStatus;
    private readonly NetSettings? settings;
    private readonly WebClientBase? wrappedClient;
    private readonly ThreadDispatcherBase? threadDispatcher;
    /// <summary>
    /// Counts requests handed to the wrapped client and not yet answered. Queued work is not
    /// counted, and neither are waiting items.
    /// </summary>
    private int activeRequests;
    /// <summary>
    /// While true, new items are only stored, so one wait serves them all.
    /// </summary>
    private bool waitingForInternet;
    /// <summary>
    /// Stops PumpQueue from nesting when a started item queues more work or finishes at once.
    /// </summary>
    private bool pumpingQueue;
    private bool disposed;

    /// <summary>
    /// Missing arguments do not throw: the client begins life disposed, so CreateRequest returns
    /// null and nothing can be queued. The dispatcher is optional and is not checked.
    /// </summary>
    public QueuedWebClient(WebClientBase wrappedClient, NetSettings settings, NetStatusBase netStatus, ThreadDispatcherBase? threadDispatcher)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(wrappedClient, "wrappedClient");
        checks.NotNull(settings, "settings");
        checks.NotNull(netStatus, "netStatus");
        if (!checks.IsSuccessful)
        {
            disposed = true;
            return;
        }

        this.wrappedClient = wrappedClient;
        this.settings = settings;
        this.netStatus = netStatus;
        this.threadDispatcher = threadDispatcher;
    }

    public override event EventHandler<WebRequestEventArgs>? OnRequestStarted;

    public override event EventHandler<WebRequestEventArgs>? OnError;

    public override event EventHandler<WebRequestEventArgs>? OnSuccess;

    public override bool HoldCompletion { get; set; }

    /// <summary>The wrapped client's hook: its requests are the ones sent.</summary>
    public override Action<WebRequestBase>? RewriteHook
    {
        get => wrappedClient?.RewriteHook;
        set
        {
            if (wrappedClient is not null) wrappedClient.RewriteHook = value;
        }
    }

    public int ActiveRequests => activeRequests;

    public int QueuedItems => requestQueue.Count;

    /// <summary>
    /// With a limit of 10, nine requests in flight leave room for one more and ten do not.
    /// </summary>
    public bool IsClearAndOnline => activeRequests < settings!.MaxConcurrentRequests && netStatus!.IsOnline;

    /// <summary>
    /// Returns null when the client is disposed or the wrapped client makes no request. The new
    /// request is not queued until its Send is called.
    /// </summary>
    public override WebRequestBase? CreateRequest(WebMethod method, string url, byte[]? bytes) =>
        disposed ? null : Wrap(wrappedClient!.CreateRequest(method, url, bytes));

    public override WebRequestBase? CreateRequest(string url, IDictionary<string, string> fields) =>
        disposed ? null : Wrap(wrappedClient!.CreateRequest(url, fields));

    /// <summary>Queues a piece of work; false when it was not taken (disposed, no function, queue full).</summary>
    public bool QueueDelayedRequest(DelayedWebRequest requestFunc)
    {
        var checks = default(MultiPreconditions);
        checks.False(disposed, "disposed");
        checks.NotNull(requestFunc, "requestFunc");
        return checks.IsSuccessful && Schedule(new RequestQueueItem(requestFunc));
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        // Set before the purge, so work called with true cannot put itself back in the queue:
        // Schedule already refuses it.
        disposed = true;
        if (disposing)
        {
            // Only waiting items are failed. Requests in flight run to their end, and the wrapped
            // client is not disposed here.
            Purge("The QueuedWebClient is being disposed.");
            OnRequestStarted = null;
            OnError = null;
            OnSuccess = null;
        }
    }

    private QueuedRequest? Wrap(WebRequestBase? request)
    {
        if (request is null)
        {
            return null;
        }

        // Copied once at creation; changing the client's HoldCompletion later affects only
        // requests created after that.
        request.HoldCompletion = HoldCompletion;
        var queued = new QueuedRequest(this, request);
        queued.OnRequestStarted += (sender, args) => EventsUtil.SafeInvoke(OnRequestStarted, Log, sender, args);
        queued.OnError += (sender, args) => EventsUtil.SafeInvoke(OnError, Log, sender, args);
        queued.OnSuccess += (sender, args) => EventsUtil.SafeInvoke(OnSuccess, Log, sender, args);
        return queued;
    }

    /// <summary>
    /// Returns false only when the item was not taken. True does not mean that it is still waiting,
    /// as the pump may already have started or purged it.
    /// </summary>
    private bool Schedule(RequestQueueItem item)
    {
        // Requests in flight have left the queue and do not count: with 256 items waiting the next
        // one is refused, even though 10 more may be running.
        if (disposed || requestQueue.Count >= MaxRequestQueueSize)
        {
            return false;
        }

        requestQueue.Enqueue(item);
        PumpQueue();
        return true;
    }

    private void PumpQueue()
    {
        if (pumpingQueue || waitingForInternet || disposed)
        {
            return;
        }

        pumpingQueue = true;
        try
        {
            if (netStatus!.IsOnline)
            {
                // Checked again on each turn, because a started item can run caller code that
                // fills the last slot, disposes the client or adds items. Items added meanwhile
                // are picked up by this same loop.
                while (requestQueue.Count > 0 && IsClearAndOnline && !disposed)
                {
                    Start(requestQueue.Dequeue());
                }
            }
            else if (requestQueue.Count > 0)
            {
                WaitForInternet();
            }
        }
        finally
        {
            pumpingQueue = false;
        }
    }

    private void Start(RequestQueueItem item)
    {
        if (item.delayedRequest)
        {
            // Work takes no slot, but it is started from the same loop and so still waits its turn
            // while all slots are in use.
            Call(item.requestFunc!, failed: false);
            return;
        }

        // Counted before sending, because the answer may arrive within SendWrapped and OnSent
        // would then lower a count not yet raised, from 0 to -1.
        activeRequests++;
        item.request!.SendWrapped();
    }

    private void WaitForInternet()
    {
        var wait = settings!.WebQueueWaitForInternetTimeoutTimeSpan;
        // A zero wait means no waiting at all: everything queued fails at once.
        if (wait == TimeSpan.Zero)
        {
            Purge("No Internet connection, failing immediately.");
            return;
        }

        // Set before the wait is registered; if the callback ran immediately, setting it
        // afterwards would leave the flag true and block the queue.
        waitingForInternet = true;
        netStatus!.WaitUntilOnline().CallbackWithTimeout(
            (_, _) =>
            {
                // Cleared first, since PumpQueue returns at once while the flag is set.
                waitingForInternet = false;
                if (disposed)
                {
                    return;
                }

                // Decides on the present status, not on how the wait ended, so a connection that
                // returned just as the time ran out still sends the queue.
                if (netStatus.IsOnline)
                {
                    PumpQueue();
                }
                else
                {
                    Purge("No Internet connection after " + wait);
                }
            },
            wait,
            threadDispatcher);
    }

    private void Purge(string reason)
    {
        var message = "Purging all web requests: " + reason;
        while (requestQueue.TryDequeue(out var item))
        {
            if (item.delayedRequest)
            {
                Call(item.requestFunc!, failed: true);
            }
            else
            {
                // Fail must come before Dispose: on a disposed request it returns early, and the
                // task from Send would never complete.
                item.request!.Fail(message);
                item.request.Dispose();
            }
        }
    }

    // Queued work belongs to its caller; one that throws must not stop the queue.
    private static void Call(DelayedWebRequest requestFunc, bool failed)
    {
        try
        {
            requestFunc(failed);
        }
        catch (Exception)
        {
            // Swallowed: the next item still gets its turn.
        }
    }

    private void OnSent(QueuedRequest request)
    {
        // Lowered before pumping so that the freed slot is seen: with a limit of 10, one answer
        // brings the count from 10 to 9 and the next request starts. After disposal the count
        // still falls, but PumpQueue returns at once.
        activeRequests--;
        request.WrappedRequest.Dispose();
        PumpQueue();
    }
}
