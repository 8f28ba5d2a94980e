namespace Quorvel.Core.Util;

public interface IHeartBeatFactory
{
    /// <summary>A heartbeat that ticks every <paramref name="delay"/> and raises its handlers through <paramref name="threadDispatcher"/>.</summary>
    IHeartBeat CreateTimerHeartBeat(ThreadDispatcherBase threadDispatcher, TimeSpan delay);
}
