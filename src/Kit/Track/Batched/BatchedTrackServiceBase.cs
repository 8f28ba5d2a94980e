namespace Quorvel.Drak.Services.Track;

/// <summary>The registered tracking service: <see cref="TrackServiceBase"/> plus the events of its queues and their pausing.</summary>
public abstract class BatchedTrackServiceBase : PlayerIdTrackServiceBase, IDisposable
{
    /// <summary>A batch is about to be sent; handlers may cancel units.</summary>
    public abstract event EventHandler<CancelableTrackBatchEventArgs>? OnBeforeSend;

    /// <summary>A unit wrapping a classic call was given up.</summary>
    public abstract event EventHandler<TrackCallDroppedEventArgs>? OnCallDropped;

    /// <summary>A batch ended and was not put back.</summary>
    public abstract event EventHandler<TrackBatchEventArgs>? OnAfterSent;

    /// <summary>A replayed unit wraps a classic call.</summary>
    public abstract event EventHandler<TrackCallEventArgs>? OnTrackCallLoaded;

    /// <summary>The outcome of every batch the runner received.</summary>
    public abstract event EventHandler<OnBatchFlushEventArgs>? OnBatchFlush;

    /// <summary>A unit was given up and no <see cref="OnCallDropped"/> raise applied.</summary>
    public abstract event EventHandler<TrackEventDroppedEventArgs>? OnTrackEventDropped;

    /// <summary>A unit was replayed from disk and no <see cref="OnTrackCallLoaded"/> raise applied.</summary>
    public abstract event EventHandler<TrackEventEventArgs>? OnTrackEventLoaded;

    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public virtual void PauseBatchers()
    {
    }

    public virtual void ResumeBatchers()
    {
    }

    protected abstract void Dispose(bool disposing);
}
