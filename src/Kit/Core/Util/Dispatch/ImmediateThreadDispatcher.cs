/*
 * Runs posted work inside the Invoke call itself, with no queue and no lock, so Invoke returns
 * only after the action has ended. Timers and heartbeats come from the two factories given at
 * construction. Once IsDisposed is set, Invoke does nothing and the other two return null.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

/// <summary>Runs every action at once on the calling thread; concurrent callers run concurrently.</summary>
public class ImmediateThreadDispatcher : ThreadDispatcherBase
{
    private readonly ITimerFactory timerFactory;
    private readonly IHeartBeatFactory heartBeatFactory;

    public ImmediateThreadDispatcher()
        : this(new ThreadedTimerFactory(), new TimerHeartBeatFactory())
    {
    }

    public ImmediateThreadDispatcher(ITimerFactory timerFactory, IHeartBeatFactory heartBeatFactory)
    {
        this.timerFactory = timerFactory;
        this.heartBeatFactory = heartBeatFactory;
    }

    public override void Invoke(Action action)
    {
        if (!Preconditions.False(IsDisposed, "disposed"))
        {
            return;
        }

        // An exception from the action ends here and does not reach the caller of Invoke.
        GuardedAction.Run(action);
    }

    /// <summary>The action runs on the timer's own thread.</summary>
    public override ITimer? StartTimer(TimeSpan delay, Action action) =>
        Preconditions.False(IsDisposed, "disposed") ? timerFactory.CreateTimerBase(delay, action) : null;

    public override IHeartBeat? GenerateHeartBeat() =>
        Preconditions.False(IsDisposed, "disposed") ? heartBeatFactory.CreateTimerHeartBeat(this, TimeSpan.FromSeconds(0.1)) : null;

    /// <summary>
    /// Only sets the flag; it does not wait for actions still running on other threads.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        IsDisposed = true;
    }
}
