/*
 * Creates heartbeats that start ticking at once, all on the time provider held here; a delay below
 * one millisecond is raised to one by the heartbeat.
 */
using Platform.Time;

namespace Quorvel.Core.Util;

public class TimerHeartBeatFactory : IHeartBeatFactory
{
    private readonly TimeProvider timeProvider;

    public TimerHeartBeatFactory()
        : this(WallClock.Provider)
    {
    }

    internal TimerHeartBeatFactory(TimeProvider timeProvider)
    {
        this.timeProvider = timeProvider;
    }

    public IHeartBeat CreateTimerHeartBeat(ThreadDispatcherBase threadDispatcher, TimeSpan delay) =>
        new TimerHeartBeat(threadDispatcher, delay, timeProvider);
}
