namespace Quorvel.Core.Util;

public class TimerHeartBeatFactory : IHeartBeatFactory
{
    private readonly TimeProvider timeProvider;

    public TimerHeartBeatFactory()
        : this(TimeProvider.System)
    {
    }

    internal TimerHeartBeatFactory(TimeProvider timeProvider)
    {
        this.timeProvider = timeProvider;
    }

    public IHeartBeat CreateTimerHeartBeat(ThreadDispatcherBase threadDispatcher, TimeSpan delay) =>
        new TimerHeartBeat(threadDispatcher, delay, timeProvider);
}
