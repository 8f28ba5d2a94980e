/*
 * Collects written bytes in memory and passes the stream itself to one callback on disposal, while
 * each Flush runs another callback first.
 */
namespace Quorvel.Core.Util;

/// <summary>A growable memory stream that hands its content to a callback when disposed.</summary>
public class OnDisposeStream : MemoryStream
{
    private readonly Action<OnDisposeStream> actionDispose;
    private readonly Action actionFlush;
    private bool disposed;

    public OnDisposeStream(Action<OnDisposeStream> actionDispose, Action actionFlush)
    {
        this.actionDispose = actionDispose;
        this.actionFlush = actionFlush;
    }

    public override void Flush()
    {
        actionFlush();
        base.Flush();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && !disposed)
        {
            // Set before the callback, so a Dispose call made from inside it does not run it
            // again.
            disposed = true;
            try
            {
                // The stream is still open here, so the callback can read its length and content;
                // the finally block closes it even when the callback throws.
                actionDispose(this);
            }
            finally
            {
                base.Dispose(disposing);
            }

            return;
        }

        base.Dispose(disposing);
    }
}
