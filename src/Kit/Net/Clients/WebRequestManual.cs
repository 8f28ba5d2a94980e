/*
 * Completes a request from a result supplied by code, with no transfer of its own. Complete stores
 * the result and passes it to the task if Send has already run; Send completes the task from a
 * result stored earlier. Either order ends in the one callback that raises OnSuccess or OnError.
 */
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Core.Net;

/// <summary>A request whose outcome is set by hand (<see cref="SetSuccess"/>, <see cref="SetError"/>), before or after it is sent.</summary>
public class WebRequestManual : WebRequestBase
{
    private static readonly LoggerBase Log = Log<WebRequestManual>.Instance;

    private readonly Dictionary<string, string> headers = [];
    /// <summary>
    /// Null until the first Send. Its presence marks the request as sent, and repeated calls to
    /// Send return its task without raising OnRequestStarted again.
    /// </summary>
    private TaskCompletionSource<WebResult>? sendTcs;
    private float sentTime;
    private WebResult? result;
    private bool disposed;

    public override event EventHandler<WebRequestEventArgs>? OnRequestStarted;

    public override event EventHandler<WebRequestEventArgs>? OnError;

    public override event EventHandler<WebRequestEventArgs>? OnSuccess;

    public override string? Url { get; set; }

    public override WebMethod Method { get; set; }

    public override IDictionary<string, string> Headers => headers;

    public override TimeSpan TimeoutTimeSpan { get; set; }

    public override TimeSpan ProgressTimeoutTimeSpan { get; set; }

    public override byte[]? Bytes { get; set; }

    public override bool HoldCompletion { get; set; }

    /// <summary>
    /// Before Send, sentTime is 0, so the age is then the full CurrentTime reading.
    /// </summary>
    public override TimeSpan AgeTimeSpan => TimeSpan.FromSeconds(TimeUtil.CurrentTime - sentTime);

    public override float Progress => IsAnswered ? 1f : 0f;

    public override float UploadProgress => IsAnswered ? 1f : 0f;

    private bool IsAnswered => sendTcs is { Task.IsCompleted: true };

    public override Task<WebResult> Send()
    {
        if (sendTcs is not null)
        {
            return sendTcs.Task;
        }

        var source = sendTcs = new TaskCompletionSource<WebResult>();
        // Registered before OnRequestStarted is raised, because a handler of that event may call
        // SetSuccess or SetError and complete the task.
        source.Task.Callback(sent =>
        {
            var outcome = sent.Result;
            var args = new WebRequestEventArgs(this, outcome);
            EventsUtil.SafeInvoke(outcome.PeekSuccessful() ? OnSuccess : OnError, Log, this, args);
        });
        EventsUtil.SafeInvoke(OnRequestStarted, Log, this, new WebRequestEventArgs(this, null));
        sentTime = TimeUtil.CurrentTime;
        // TrySetResult is needed because such a handler may already have completed the task, and
        // SetResult would then throw.
        if (result is not null)
        {
            source.TrySetResult(result);
        }

        return source.Task;
    }

    public void SetSuccess(IWebResponse? response) => Complete(new WebResult(this, response));

    public void SetError(WebError error, string? message) => Complete(new WebResult(this, null, true, error, message));

    public override bool HasSent() => sendTcs is not null && !disposed;

    protected override void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (disposing)
        {
            OnRequestStarted = null;
            OnError = null;
            OnSuccess = null;
        }
    }

    private void Complete(WebResult outcome)
    {
        // A second outcome replaces the stored one, but a task that is already complete keeps its
        // first.
        result = outcome;
        sendTcs?.TrySetResult(outcome);
    }
}
