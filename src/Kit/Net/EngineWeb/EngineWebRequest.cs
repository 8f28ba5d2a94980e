/*
 * Carries one HTTP request through a chain of attempts, each in a wrapper of its own. Send checks
 * the state, lets the rewrite hook change the request and starts the clock; SendRequest builds and
 * runs an attempt, and OnAttemptEnded hands its end to MapAttempt. From there a retryable
 * connection error goes through OnLowLevelError back to SendRequest, while other outcomes go to
 * Finish, which completes the task Send returned. The attempts share that task and sentTime, so
 * retries spend the same total time-out.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Core.Net.EngineWebRequestImplementation;

/// <summary>
/// A web request run by the engine's request facility: one total time-out across every attempt, an optional
/// stall time-out, low-level connection failures repeated at once (at most <c>MaxInternalErrorRetries</c> times),
/// and every outcome mapped to a <see cref="WebResult"/>. Created, sent and completed on the engine thread.
/// </summary>
public partial class EngineWebRequest : WebRequestBase
{
    /// <summary>
    /// Group 1 takes the status code: "HTTP/1.1 200 OK" gives 200. The greedy part makes it the
    /// last number that follows a space.
    /// </summary>
    public static readonly Regex statusRegex = new("HTTP.* ([0-9]+)", RegexOptions.CultureInvariant);

    private static readonly LoggerBase Log = Log<EngineWebRequest>.Instance;

    private readonly Action<WebRequestBase>? rewriteHook;
    private readonly ThreadDispatcherBase? threadDispatcher;
    private readonly Func<IEngineWebRequestProxy>? createEngineWebRequestProxy;
    private readonly int maxRetries;
    private readonly long maxResponseBytes;
    private readonly Dictionary<string, string> headers = [];
    private bool disposed;
    private bool sent;
    private bool holdCompletion;
    private float sentTime;
    private EngineWebRequestWrapper? wrappedRequest;

    public EngineWebRequest(
        Action<WebRequestBase>? rewriteHook,
        NetSettings netSettings,
        ThreadDispatcherBase? threadDispatcher,
        Func<IEngineWebRequestProxy>? createEngineWebRequestProxy = null)
    {
        ArgumentNullException.ThrowIfNull(netSettings);
        this.rewriteHook = rewriteHook;
        this.threadDispatcher = threadDispatcher;
        this.createEngineWebRequestProxy = createEngineWebRequestProxy;
        TimeoutTimeSpan = netSettings.DefaultTimeoutTimeSpan;
        ProgressTimeoutTimeSpan = netSettings.DefaultProgressTimeoutTimeSpan;
        maxRetries = netSettings.MaxInternalErrorRetries;
        maxResponseBytes = netSettings.MaxResponseBytes;
    }

    public override event EventHandler<WebRequestEventArgs>? OnRequestStarted;

    public override event EventHandler<WebRequestEventArgs>? OnError;

    public override event EventHandler<WebRequestEventArgs>? OnSuccess;

    /// <summary>An attempt met a low-level connection error (before it is repeated or given up).</summary>
    public event EventHandler<InternalWebErrorEventArgs>? OnInternalWebError;

    public override string? Url { get; set; }

    public override WebMethod Method { get; set; }

    public override IDictionary<string, string> Headers => headers;

    public override TimeSpan AgeTimeSpan => TimeSpan.FromSeconds(TimeUtil.CurrentTime - sentTime);

    public override TimeSpan TimeoutTimeSpan { get; set; }

    public override TimeSpan ProgressTimeoutTimeSpan { get; set; }

    public override byte[]? Bytes { get; set; }

    /// <summary>
    /// Kept in a field as well as passed on: the running attempt takes a change at once, and an
    /// attempt created later starts with the stored value.
    /// </summary>
    public override bool HoldCompletion
    {
        get => holdCompletion;
        set
        {
            holdCompletion = value;
            if (wrappedRequest is not null) wrappedRequest.HoldCompletion = value;
        }
    }

    public override float Progress => wrappedRequest?.DownloadProgress ?? 0f;

    public override float UploadProgress => wrappedRequest?.UploadProgress ?? 0f;

    /// <summary>The current attempt; null between attempts, after the result and after disposal.</summary>
    public EngineWebRequestWrapper? WrappedRequest => wrappedRequest;

    public EngineWebRequestWrapper? WebRequest => wrappedRequest;

    public ThreadDispatcherBase? ThreadDispatcher => threadDispatcher;

    public override bool HasSent() => sent && !disposed;

    /// <summary>
    /// Misuse and an unusable URL come back as completed tasks holding an error result, without an
    /// exception or OnError, so callers must look at the result.
    /// </summary>
    public override Task<WebResult> Send()
    {
        var checks = default(MultiPreconditions);
        checks.False(disposed, "disposed");
        checks.False(sent, "sent");
        checks.False(string.IsNullOrEmpty(Url), "No URL specified for web request.");
        if (!checks.IsSuccessful)
        {
            return Task.FromResult(new WebResult(this, null, true, WebError.UnknownError, checks.ErrorMessage));
        }

        // Set before the hook runs, so a hook that calls Send again is turned away by the check
        // above instead of recursing.
        sent = true;
        rewriteHook?.Invoke(this);
        // The clock starts after the hook, so time spent there does not count against the
        // time-out.
        sentTime = TimeUtil.CurrentTime;
        Uri uri;
        try
        {
            // Parsed only now because the hook may have replaced Url; if it left null, the
            // ArgumentNullException is caught below as an ArgumentException.
            uri = new Uri(Url!, UriKind.Absolute);
        }
        catch (Exception invalid) when (invalid is UriFormatException or ArgumentException)
        {
            var message = string.Format(CultureInfo.InvariantCulture, "The URL given was not valid: {0}.  Exception: {1}", Url, invalid);
            return Task.FromResult(new WebResult(this, null, true, WebError.UnknownError, message));
        }

        EventsUtil.SafeInvoke(OnRequestStarted, Log, this, new WebRequestEventArgs(this, null));
        var done = new TaskCompletionSource<WebResult>();
        SendRequest(uri, maxRetries, done);
        return done.Task;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        if (disposing)
        {
            // Set before the attempt is disposed, so the end of its run, whenever it arrives, is
            // mapped to Canceled and Finish raises no event; the task from Send still completes.
            disposed = true;
            wrappedRequest?.Dispose();
            wrappedRequest = null;
            OnRequestStarted = null;
            OnError = null;
            OnSuccess = null;
            OnInternalWebError = null;
        }
    }

    private string TimedOutMessage() =>
        string.Format(CultureInfo.InvariantCulture, "Request timed out after {0} seconds.", TimeoutTimeSpan.TotalSeconds);

    private bool TotalTimeoutRanOut => TimeoutTimeSpan != TimeSpan.Zero && AgeTimeSpan >= TimeoutTimeSpan;

    private void SendRequest(Uri uri, int retriesLeft, TaskCompletionSource<WebResult> done)
    {
        var attempt = new EngineWebRequestWrapper(uri.AbsoluteUri, Method, headers, Bytes, holdCompletion, createEngineWebRequestProxy);
        wrappedRequest = attempt;
        // What earlier attempts left of the total: with a 10 s limit and 3.7 s gone, 6.3 s remain,
        // and the engine is given 7 because its time-out takes whole seconds.
        var remaining = TimeoutTimeSpan - AgeTimeSpan;
        // Zero means no total limit; remaining is then not positive either, so without the first
        // test such a request would end at once.
        if (TimeoutTimeSpan != TimeSpan.Zero && remaining <= TimeSpan.Zero)
        {
            Finish(attempt, new WebResult(this, null, true, WebError.Timeout, TimedOutMessage()), done, raise: false);
            return;
        }

        // The age comes from single-precision clock readings; rounding to milliseconds first keeps
        // their noise (4.0000038 s) from rounding up to a whole extra second.
        attempt.RequestTimeout = TimeoutTimeSpan == TimeSpan.Zero ? 0 : (int)Math.Ceiling(Math.Round(remaining.TotalSeconds, 3));
        // Not reduced by the age: the stall time-out applies in full to each attempt, whose
        // wrapper starts its own stall clock.
        attempt.ProgressTimeout = (float)ProgressTimeoutTimeSpan.TotalSeconds;
        attempt.MaxResponseBytes = maxResponseBytes;
        attempt.Run().Callback(run => OnAttemptEnded(uri, retriesLeft, attempt, run, done));
    }

    // Whatever goes wrong in reading the attempt (a reply the mapping cannot take, a faulty engine request)
    // still ends the request: nobody observes this continuation, so a throw here would leave it pending for good.
    private void OnAttemptEnded(Uri uri, int retriesLeft, EngineWebRequestWrapper attempt, Task<bool> run, TaskCompletionSource<WebResult> done)
    {
        try
        {
            MapAttempt(uri, retriesLeft, attempt, run, done);
        }
        catch (Exception failure)
        {
            try
            {
                Log.Warn(failure, "A web request's reply could not be read");
                Finish(attempt, new WebResult(this, null, false, WebError.UnknownError, failure.Message, null, failure), done, raise: true);
            }
            finally
            {
                // Has no effect when Finish has already set a result; it counts when the logging
                // or Finish itself threw.
                done.TrySetResult(new WebResult(this, null, false, WebError.UnknownError, failure.Message, null, failure));
            }
        }
    }

    /// <summary>
    /// The order of the tests matters. An engine time-out also leaves the engine request done, so
    /// Run can yield true for it, and testing run.Result first would treat it as a normal reply.
    /// Cancellation and faults come before run.Result because reading that on such a task throws.
    /// </summary>
    private void MapAttempt(Uri uri, int retriesLeft, EngineWebRequestWrapper attempt, Task<bool> run, TaskCompletionSource<WebResult> done)
    {
        WebResult result;
        if (attempt.IsTimedOut)
        {
            result = new WebResult(this, null, true, WebError.Timeout, TimedOutMessage());
        }
        else if (run.IsCanceled || disposed)
        {
            result = new WebResult(this, null, true, WebError.Canceled, "Request canceled.");
        }
        else if (run.IsFaulted)
        {
            // The engine could not run the attempt at all (no scene, too many routines).
            var failure = run.Exception!.InnerException ?? run.Exception;
            result = new WebResult(this, null, true, WebError.UnknownError, failure.Message, null, failure);
        }
        else if (run.Result)
        {
            var error = attempt.Error;
            if (IsRetryableLowLevelNetworkError(error))
            {
                OnLowLevelError(uri, retriesLeft, attempt, error!, done);
                return;
            }

            result = GetResult(attempt);
        }
        else
        {
            var message = string.Format(
                CultureInfo.InvariantCulture, "Request made no progress for {0} seconds and timed out.", ProgressTimeoutTimeSpan.TotalSeconds);
            // Run gave false, and time-out and disposal are ruled out above, which leaves the
            // stall check as the cause.
            result = new WebResult(this, null, true, WebError.ProgressTimeout, message);
        }

        Finish(attempt, result, done, raise: true);
    }

    /// <summary>
    /// Repeats the request or gives up, counting retriesLeft down to 0: with
    /// MaxInternalErrorRetries at 2, the attempts carry 2, 1 and 0, so a third failure ends the
    /// request.
    /// </summary>
    private void OnLowLevelError(Uri uri, int retriesLeft, EngineWebRequestWrapper attempt, string error, TaskCompletionSource<WebResult> done)
    {
        EventsUtil.SafeInvoke(OnInternalWebError, Log, this, new InternalWebErrorEventArgs(this, error, retriesLeft > 0));
        if (retriesLeft <= 0)
        {
            var result = new WebResult(this, null, true, GetWebError(error), "Gave up retrying after low-level network error: " + error);
            Finish(attempt, result, done, raise: true);
            return;
        }

        // Releases the failed engine request before the next is built; sentTime stays as it is, so
        // the retry gets only the remaining time.
        attempt.Dispose();
        wrappedRequest = null;
        SendRequest(uri, retriesLeft - 1, done);
    }

    // A disposed request raises nothing: its listeners asked to hear no more of it.
    private void Finish(EngineWebRequestWrapper attempt, WebResult result, TaskCompletionSource<WebResult> done, bool raise)
    {
        // The result must be built before this point, as a disposed attempt reports no error, text
        // or headers.
        attempt.Dispose();
        if (ReferenceEquals(wrappedRequest, attempt))
        {
            wrappedRequest = null;
        }

        if (raise && !disposed)
        {
            var args = new WebRequestEventArgs(this, result);
            EventsUtil.SafeInvoke(result.PeekSuccessful() ? OnSuccess : OnError, Log, this, args);
        }

        // Completed after the events, so listeners have run before code awaiting Send goes on; a
        // task already completed is left as it is.
        done.TrySetResult(result);
    }
}
