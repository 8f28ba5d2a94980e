namespace Quorvel.Core.Util;

/// <summary>Raises <see cref="OnUpdate"/> on heartbeat ticks at most once per <see cref="Interval"/>.</summary>
public abstract class PeriodicJobSchedulerBase : IDisposable
{
    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Starts the schedule; the first run is due at the first tick, or <paramref name="initialDelay"/> after now.</summary>
    public abstract bool Start(TimeSpan? initialDelay = null);

    public abstract bool Stop();

    public abstract TimeSpan Interval { get; set; }

    public abstract PeriodicJobSchedulerState State { get; }

    public abstract event EventHandler<PeriodicJobSchedulerUpdateEventArgs> OnUpdate;

    protected abstract void Dispose(bool disposing);
}
