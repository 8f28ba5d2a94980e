namespace Quorvel.Core.Util;

/// <summary>
/// Decides on which thread, and in which order, the kit's work runs. Services hop threads, start
/// one-shot timers and get their periodic tick only through the container's dispatcher.
/// </summary>
public abstract class ThreadDispatcherBase : IDisposable
{
    protected ThreadDispatcherBase()
    {
    }

    public bool IsDisposed { get; set; }

    // Derived dispatchers read and write the same flag under the name the kit's classes use.
    protected bool disposed
    {
        get => IsDisposed;
        set => IsDisposed = value;
    }

    public abstract void Invoke(Action action);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/>; none once disposed.</summary>
    public abstract ITimer? StartTimer(TimeSpan delay, Action action);

    /// <summary>The periodic tick of this dispatcher; none once disposed.</summary>
    public abstract IHeartBeat? GenerateHeartBeat();

    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected abstract void Dispose(bool disposing);
}
