/*
 * Creates one-shot timers that are already armed when returned, all running on the time provider
 * held here, by default the wall clock's.
 */
using Platform.Time;

namespace Quorvel.Core.Util;

public class ThreadedTimerFactory : ITimerFactory
{
    private readonly TimeProvider timeProvider;

    public ThreadedTimerFactory()
        : this(WallClock.Provider)
    {
    }

    internal ThreadedTimerFactory(TimeProvider timeProvider)
    {
        this.timeProvider = timeProvider;
    }

    public ITimer CreateTimerBase(TimeSpan delay, Action action) => new ThreadedTimer(delay, action, timeProvider);
}
