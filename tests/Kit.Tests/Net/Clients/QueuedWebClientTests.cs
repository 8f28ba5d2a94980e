/*
 * Checks how the queue limits, delays and fails requests before they reach the client behind it.
 * Queue joins a QueuedWebClient to a manual inner client, whose requests the test answers by hand,
 * and to a network monitor that begins offline. Tests that need the network set IsOnline first,
 * and the others let the manual clock run or dispose the queue. The clock is installed for the
 * whole process by the constructor and removed in Dispose.
 */
using Kit.Tests.Net.Status;
using Kit.Tests.Support;
using Platform.Net;
using Quorvel.Core.Net;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Kit.Tests.Net.Clients;

public sealed class QueuedWebClientTests : IDisposable
{
    private const string Url = "https://api.example.test/q";
    private readonly ManualTimeProvider clock = new();
    private readonly ManualThreadDispatcher dispatcher = new(invokeOnThisThread: true);
    private readonly ManualWebClient inner = new();
    private readonly ReachabilityNetStatus monitor;

    public QueuedWebClientTests()
    {
        TaskUtil.TimeProviderOverride = clock;
        // The probe reports no connection, so a test is offline until it sets IsOnline itself.
        monitor = new ReachabilityNetStatus(() => NetworkReachability.NotReachable, new NetSettings.Builder().Build(), dispatcher);
    }

    public void Dispose()
    {
        // The override is static, so leaving it set would tie later tests to a clock that nobody
        // advances.
        TaskUtil.TimeProviderOverride = null;
        dispatcher.Dispose();
    }

    [Fact]
    public void Ten_requests_fly_at_once_and_the_eleventh_goes_when_one_is_answered()
    {
        monitor.IsOnline = true;
        var queue = Queue();

        // Of the 11 sends, 10 are in flight and 1 waits. Answering the request at index 3 frees a
        // place, the one at index 10 is sent, and the active count is back at 10.
        var sends = Enumerable.Range(0, 11).Select(_ => queue.CreateRequest(WebMethod.Get, Url, null)!.Send()).ToList();

        Assert.Equal(10, inner.Made.Count(r => r.HasSent()));
        Assert.Equal(10, queue.ActiveRequests);
        Assert.Equal(1, queue.QueuedItems);
        inner.Made[3].SetSuccess(new BasicWebResponse(200, "ok", null, null));

        Assert.True(sends[3].IsCompletedSuccessfully);
        Assert.Equal("ok", Ended.Of(sends[3]).Response!.Text);
        Assert.True(inner.Made[10].HasSent());
        Assert.Equal(10, queue.ActiveRequests);
    }

    [Fact]
    public void The_queue_holds_256_waiting_items_and_refuses_the_next_as_overflown()
    {
        monitor.IsOnline = true;
        var queue = Queue();
        // Fills the 10 places in flight and the 256 waiting ones, which makes 266 open sends, so
        // the next one is the first to be refused.
        for (var i = 0; i < 10 + QueuedWebClient.MaxRequestQueueSize; i++)
        {
            Assert.False(queue.CreateRequest(WebMethod.Get, Url, null)!.Send().IsCompleted);
        }

        var refused = queue.CreateRequest(WebMethod.Get, Url, null)!.Send();

        // A refusal arrives as a normal error result on a completed task, not as an exception.
        Assert.True(refused.IsCompletedSuccessfully);
        Assert.Equal(WebError.UnknownError, Ended.Of(refused).ErrorValue.ErrorType);
        Assert.Equal("QueuedRequest is overflown", Ended.Of(refused).ErrorInfo!.Message);
        Assert.True(Ended.Of(refused).IsRetryable);
        // Delayed work shares the limit with requests, so a full queue refuses it as well.
        Assert.False(queue.QueueDelayedRequest(_ => { }));
    }

    [Fact]
    public void Offline_the_queue_waits_five_seconds_and_then_fails_everything_with_the_purge_reason()
    {
        var queue = Queue();
        var work = new List<bool>();
        var sent = queue.CreateRequest(WebMethod.Get, Url, null)!.Send();
        queue.QueueDelayedRequest(work.Add);

        // The wait is tested on both sides of its end: still open at 4.9 seconds, failed at 5.
        clock.Advance(TimeSpan.FromSeconds(4.9));
        Assert.False(sent.IsCompleted);
        clock.Advance(TimeSpan.FromSeconds(0.1));

        Assert.Equal("Purging all web requests: No Internet connection after 00:00:05", Ended.Of(sent).ErrorInfo!.Message);
        Assert.Equal(WebError.UnknownError, Ended.Of(sent).ErrorValue.ErrorType);
        // Delayed work is told true when it is called because of a failure, and false when the
        // queue lets it run.
        Assert.Equal([true], work);
        Assert.DoesNotContain(inner.Made, r => r.HasSent());
    }

    [Fact]
    public void Going_online_within_the_wait_sends_what_was_queued_in_order()
    {
        var queue = Queue();
        var order = new List<string>();
        var sent = queue.CreateRequest(WebMethod.Get, Url, null)!.Send();
        queue.QueueDelayedRequest(failed => order.Add("work " + failed));

        clock.Advance(TimeSpan.FromSeconds(2));
        monitor.IsOnline = true;

        Assert.True(inner.Made.Single().HasSent());
        Assert.Equal(["work False"], order);
        inner.Made.Single().SetError(WebError.Status, "HTTP/1.1 404 Not Found");
        Assert.Equal(WebError.Status, Ended.Of(sent).ErrorValue.ErrorType);
        Assert.Equal(0, queue.ActiveRequests);
        // Passes the moment at which the offline wait would have ended. Going online must have
        // called off the purge, so the answer already given stays the same.
        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(WebError.Status, Ended.Of(sent).ErrorValue.ErrorType);
    }

    [Fact]
    public void Without_a_wait_an_offline_queue_fails_at_once()
    {
        // A zero wait fails the request during Send, without any step of the clock, and gives its
        // own reason.
        var settings = new NetSettings.Builder { WebQueueWaitForInternetTimeoutTimeSpan = TimeSpan.Zero }.Build();
        var queue = new QueuedWebClient(inner, settings, monitor, dispatcher);

        var sent = queue.CreateRequest(WebMethod.Post, Url, [1])!.Send();

        Assert.Equal("Purging all web requests: No Internet connection, failing immediately.", Ended.Of(sent).ErrorInfo!.Message);
    }

    [Fact]
    public void Disposing_the_queue_fails_what_waits_and_calls_queued_work_as_failed()
    {
        var queue = Queue();
        var work = new List<bool>();
        var sent = queue.CreateRequest(WebMethod.Get, Url, null)!.Send();
        queue.QueueDelayedRequest(work.Add);

        queue.Dispose();

        Assert.Equal("Purging all web requests: The QueuedWebClient is being disposed.", Ended.Of(sent).ErrorInfo!.Message);
        Assert.Equal([true], work);
        // After disposal no request is made at all: the caller gets null and must check for it,
        // while delayed work is refused with false.
        Assert.Null(queue.CreateRequest(WebMethod.Get, Url, null));
        Assert.False(queue.QueueDelayedRequest(work.Add));
    }

    [Fact]
    public void A_disposed_queued_request_is_refused_at_sending()
    {
        var request = Queue().CreateRequest(WebMethod.Get, Url, null)!;
        // Disposing before sending turns Send into an error result that may be retried, and it
        // does not throw.
        request.Dispose();

        var sent = request.Send();

        Assert.Equal("QueuedRequest is disposed", Ended.Of(sent).ErrorInfo!.Message);
        Assert.True(Ended.Of(sent).IsRetryable);
    }

    [Fact]
    public void A_queued_request_forwards_its_settings_and_relays_its_events()
    {
        monitor.IsOnline = true;
        var queue = Queue();
        var heard = new List<string>();
        queue.OnRequestStarted += (_, _) => heard.Add("client started");
        queue.OnSuccess += (_, _) => heard.Add("client success");
        var request = queue.CreateRequest(WebMethod.Put, Url, [7])!;
        request.OnSuccess += (_, _) => heard.Add("request success");
        // The timeout and the header are set on the outer request after its creation and must
        // still reach the inner one.
        request.TimeoutTimeSpan = TimeSpan.FromSeconds(3);
        request.Headers["X-A"] = "1";

        request.Send();
        // A success without a response still counts as a success and is relayed.
        inner.Made.Single().SetSuccess(null);

        var wrapped = inner.Made.Single();
        Assert.Equal(TimeSpan.FromSeconds(3), wrapped.TimeoutTimeSpan);
        Assert.Equal("1", wrapped.Headers["X-A"]);
        Assert.Equal(WebMethod.Put, wrapped.Method);
        // The client's listeners hear the success before those of the request itself.
        Assert.Equal(["client started", "client success", "request success"], heard);
    }

    /// <summary>
    /// Each queue uses the same inner client, monitor and dispatcher, so a test can steer them
    /// before or after calling this.
    /// </summary>
    private QueuedWebClient Queue() => new(inner, new NetSettings.Builder().Build(), monitor, dispatcher);
}
