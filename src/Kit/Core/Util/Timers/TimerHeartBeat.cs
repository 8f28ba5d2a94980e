using Platform.Time;

namespace Quorvel.Core.Util;

/// <summary>
/// A heartbeat on a periodic system timer. Handlers never run on the timer thread: each tick is one
/// <see cref="ThreadDispatcherBase.Invoke"/>, so with a serial dispatcher they run one tick at a time.
/// The dispatchers' own heartbeats (<see cref="ThreadDispatcherBase.GenerateHeartBeat"/>) beat every 0.1 s.
/// </summary>
public class TimerHeartBeat : IHeartBeat, IDisposable
{
    private readonly HandlerList<Action> handlers = new();
    private readonly System.Threading.ITimer timer;
    private bool disposed;

    public TimerHeartBeat(ThreadDispatcherBase threadDispatcher, TimeSpan delay)
        : this(threadDispatcher, delay, WallClock.Provider)
    {
    }

    internal TimerHeartBeat(ThreadDispatcherBase threadDispatcher, TimeSpan delay, TimeProvider timeProvider)
    {
        ArgumentNullException.ThrowIfNull(threadDispatcher);
        Action raise = () => HeartBeatRaiser.Raise(handlers.Snapshot);
        timer = timeProvider.CreateTimer(_ => threadDispatcher.Invoke(raise), null, TimeSpan.Zero, TimerLimits.ClampPeriod(delay));
    }

    public virtual event Action HeartBeat
    {
        add => handlers.Add(value);
        remove => handlers.Remove(value);
    }

    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        if (disposing)
        {
            timer.Dispose();
        }

        disposed = true;
    }
}
