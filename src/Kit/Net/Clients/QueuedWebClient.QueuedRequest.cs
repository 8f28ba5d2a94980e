/*
 * Wraps a real web request so that Send places it in the client's queue instead of on the network.
 * Settings and progress are read from and written to the wrapped request, and its events are
 * raised again with this object as sender. When the queue gives it a turn, the client calls
 * SendWrapped, which sends the wrapped request, gives the slot back and completes the task handed
 * out by Send. If the queue is purged first, Fail completes that task with an error.
 */
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Core.Net;

public partial class QueuedWebClient
{
    /// <summary>A request of the queue: sending puts it in line; it goes out when the queue's turn and the network allow.</summary>
    public class QueuedRequest : WebRequestBase
    {
        private static readonly LoggerBase RequestLog = Log<QueuedRequest>.Instance;

        private readonly QueuedWebClient webClient;
        /// <summary>
        /// Null until Send is accepted; from then on it marks the request as queued or sent, and
        /// its task carries the one answer.
        /// </summary>
        private TaskCompletionSource<WebResult>? sendTaskSrc;
        private bool failed;
        private bool disposed;

        internal QueuedRequest(QueuedWebClient webClient, WebRequestBase wrappedRequest)
        {
            this.webClient = webClient;
            WrappedRequest = wrappedRequest;
            // The lambda reads the event field when it fires, so handlers added after construction
            // are reached, and none are after Dispose has cleared the fields.
            wrappedRequest.OnRequestStarted += (_, args) => EventsUtil.SafeInvoke(OnRequestStarted, RequestLog, this, args);
            wrappedRequest.OnError += (_, args) => EventsUtil.SafeInvoke(OnError, RequestLog, this, args);
            wrappedRequest.OnSuccess += (_, args) => EventsUtil.SafeInvoke(OnSuccess, RequestLog, this, args);
        }

        public override event EventHandler<WebRequestEventArgs>? OnRequestStarted;

        public override event EventHandler<WebRequestEventArgs>? OnError;

        public override event EventHandler<WebRequestEventArgs>? OnSuccess;

        public WebRequestBase WrappedRequest { get; }

        public bool Failed => failed;

        public override string? Url
        {
            get => WrappedRequest.Url;
            set => WrappedRequest.Url = value;
        }

        public override WebMethod Method
        {
            get => WrappedRequest.Method;
            set => WrappedRequest.Method = value;
        }

        public override IDictionary<string, string> Headers => WrappedRequest.Headers;

        public override TimeSpan AgeTimeSpan => WrappedRequest.AgeTimeSpan;

        public override TimeSpan TimeoutTimeSpan
        {
            get => WrappedRequest.TimeoutTimeSpan;
            set => WrappedRequest.TimeoutTimeSpan = value;
        }

        public override TimeSpan ProgressTimeoutTimeSpan
        {
            get => WrappedRequest.ProgressTimeoutTimeSpan;
            set => WrappedRequest.ProgressTimeoutTimeSpan = value;
        }

        public override byte[]? Bytes
        {
            get => WrappedRequest.Bytes;
            set => WrappedRequest.Bytes = value;
        }

        public override string? Text
        {
            get => WrappedRequest.Text;
            set => WrappedRequest.Text = value;
        }

        public override bool HoldCompletion
        {
            get => WrappedRequest.HoldCompletion;
            set => WrappedRequest.HoldCompletion = value;
        }

        public override float Progress => WrappedRequest.Progress;

        public override float UploadProgress => WrappedRequest.UploadProgress;

        /// <summary>
        /// Stays false while the request is only waiting in the queue, which is what lets Fail tell
        /// a waiting request from a sent one.
        /// </summary>
        public override bool HasSent() => WrappedRequest.HasSent();

        /// <summary>Queues the request; the task ends when it was sent and answered, or failed.</summary>
        public override Task<WebResult> Send()
        {
            if (disposed)
            {
                return Task.FromResult(new WebResult(this, null, true, WebError.UnknownError, "QueuedRequest is disposed"));
            }

            if (sendTaskSrc is not null)
            {
                // A repeated Send shares the first task, so the request takes a single place in
                // the queue.
                return sendTaskSrc.Task;
            }

            // Stored before Schedule because scheduling pumps the queue at once: the request can
            // be sent, or failed by a purge, before Schedule returns, and the result needs a
            // source to land in.
            var source = sendTaskSrc = new TaskCompletionSource<WebResult>();
            if (!webClient.Schedule(new RequestQueueItem(this)))
            {
                // Cleared so that a later Send can try again once the queue has room; the error is
                // marked retryable.
                sendTaskSrc = null;
                return Task.FromResult(new WebResult(this, null, true, WebError.UnknownError, "QueuedRequest is overflown"));
            }

            return source.Task;
        }

        /// <summary>Fails a request still waiting in the queue.</summary>
        public void Fail(string message)
        {
            if (disposed || WrappedRequest.HasSent())
            {
                return;
            }

            failed = true;
            sendTaskSrc?.TrySetResult(new WebResult(this, null, true, WebError.UnknownError, message));
        }

        /// <summary>
        /// Called by the client after it has counted the request as active; the callback gives that
        /// slot back through OnSent.
        /// </summary>
        internal void SendWrapped()
        {
            WrappedRequest.Send().Callback(sent =>
            {
                // The order matters: the answer is copied before OnSent disposes the wrapped
                // request, and the slot is freed before the task completes, since code awaiting
                // the task may run inside TrySetResult.
                var result = Copy(sent);
                webClient.OnSent(this);
                // TrySetResult keeps the first answer if the task has already been completed,
                // where SetResult would throw.
                sendTaskSrc?.TrySetResult(result);
            });
        }

        /// <summary>
        /// Also disposes the wrapped request, but does not complete the task from Send; a caller
        /// still waiting needs Fail to be called first.
        /// </summary>
        protected override void Dispose(bool disposing)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            if (disposing)
            {
                WrappedRequest.Dispose();
                OnRequestStarted = null;
                OnError = null;
                OnSuccess = null;
            }
        }

        // The queue's caller holds this request, so the wrapped answer is restated for it.
        private WebResult Copy(Task<WebResult> sent)
        {
            if (!sent.IsCompletedSuccessfully)
            {
                // A cancelled task has no exception, so failure is null and the fixed message is
                // used; a faulted one gives its first inner exception.
                var failure = sent.Exception?.InnerException;
                return new WebResult(this, null, true, WebError.UnknownError, failure?.Message ?? "Request canceled.", null, failure);
            }

            var result = sent.Result;
            if (result.PeekSuccessful())
            {
                return new WebResult(this, result.Response);
            }

            var info = result.ErrorInfo;
            // Keeps the retry flag and response of the wrapped answer; missing error details
            // become UnknownError.
            return new WebResult(this, result.Response, result.IsRetryable, info?.Error?.ErrorType ?? WebError.UnknownError, info?.Message, info?.InnerError, info?.Exception);
        }
    }
}
