using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

/// <summary>Queues actions until its owner calls <see cref="ProcessQueue"/>; for hosts that pump work themselves.</summary>
public class ManualThreadDispatcher : ThreadDispatcherBase
{
    private readonly object lockObj;
    private readonly Queue<Action> queuedActions;
    private readonly Thread? thread;
    private readonly ITimerFactory timerFactory;
    private readonly IHeartBeatFactory heartBeatFactory;

    public ManualThreadDispatcher(bool invokeOnThisThread)
        : this(invokeOnThisThread, new ThreadedTimerFactory(), new TimerHeartBeatFactory())
    {
    }

    /// <param name="invokeOnThisThread">When true, work posted from the constructing thread runs at once.</param>
    public ManualThreadDispatcher(bool invokeOnThisThread, ITimerFactory timerFactory, IHeartBeatFactory heartBeatFactory)
    {
        lockObj = new object();
        queuedActions = new Queue<Action>();
        thread = invokeOnThisThread ? Thread.CurrentThread : null;
        this.timerFactory = timerFactory;
        this.heartBeatFactory = heartBeatFactory;
    }

    /// <summary>Whether work is waiting; read without the lock, so only a hint while others post.</summary>
    public bool HasQueuedActions => queuedActions.Count > 0;

    public override void Invoke(Action action)
    {
        if (!Preconditions.False(IsDisposed, "disposed"))
        {
            return;
        }

        if (thread == Thread.CurrentThread)
        {
            GuardedAction.Run(action);
            return;
        }

        lock (lockObj)
        {
            queuedActions.Enqueue(action);
        }
    }

    /// <summary>Runs queued work on the calling thread until none is left, including work queued meanwhile.</summary>
    public void ProcessQueue()
    {
        if (!Preconditions.False(IsDisposed, "disposed"))
        {
            return;
        }

        while (true)
        {
            Action? next;
            lock (lockObj)
            {
                if (!queuedActions.TryDequeue(out next))
                {
                    return;
                }
            }

            GuardedAction.Run(next);
        }
    }

    public override ITimer? StartTimer(TimeSpan delay, Action action) =>
        Preconditions.False(IsDisposed, "disposed") ? timerFactory.CreateTimerBase(delay, () => Invoke(action)) : null;

    public override IHeartBeat? GenerateHeartBeat() =>
        Preconditions.False(IsDisposed, "disposed") ? heartBeatFactory.CreateTimerHeartBeat(this, TimeSpan.FromSeconds(0.1)) : null;

    protected override void Dispose(bool disposing)
    {
        // What is still queued stays unrun.
        IsDisposed = true;
    }
}
