/*
 * Holds one entry of the client's queue, either a request or a function; the constructor used
 * decides which, and delayedRequest tells the client which of the two properties to use when it
 * starts or purges the entry.
 */
namespace Quorvel.Core.Net;

public partial class QueuedWebClient
{
    /// <summary>One queued thing: a request, or a piece of work (<see cref="delayedRequest"/>).</summary>
#pragma warning disable IDE1006 // field names of the queue item
    public sealed class RequestQueueItem
    {
        public RequestQueueItem(QueuedRequest request)
        {
            this.request = request;
        }

        public RequestQueueItem(DelayedWebRequest requestFunc)
        {
            this.requestFunc = requestFunc;
            delayedRequest = true;
        }

        public QueuedRequest? request { get; }

        public DelayedWebRequest? requestFunc { get; }

        public bool delayedRequest { get; }
    }
#pragma warning restore IDE1006
}
