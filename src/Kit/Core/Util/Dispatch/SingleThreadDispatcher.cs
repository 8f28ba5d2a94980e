using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

/// <summary>
/// Runs queued actions one after another on the shared worker pool. It owns no thread: the queue is
/// a chain of continuations, so an idle dispatcher costs nothing.
/// </summary>
public class SingleThreadDispatcher : ThreadDispatcherBase
{
    public const int DefaultMaxQueueSize = 1000;

    private readonly object threadRunningLock;
    private readonly object lastTaskLock;
    private readonly object queueSizeLock;
    private readonly int maxQueueSize;
    private readonly ITimerFactory timerFactory;
    private readonly IHeartBeatFactory heartBeatFactory;
    private int queueSize;
    private bool overflowReported;
    private Thread? threadRunning;
    private Task lastTask;

    public SingleThreadDispatcher()
        : this(DefaultMaxQueueSize)
    {
    }

    /// <summary>The wait time is accepted for callers that pass one and has no effect.</summary>
    public SingleThreadDispatcher(int maxQueueSize, TimeSpan? semaphoreMaxWaitTime)
        : this(maxQueueSize)
    {
    }

    public SingleThreadDispatcher(int maxQueueSize)
        : this(maxQueueSize, new ThreadedTimerFactory(), new TimerHeartBeatFactory())
    {
    }

    internal SingleThreadDispatcher(ITimerFactory timerFactory, IHeartBeatFactory heartBeatFactory)
        : this(DefaultMaxQueueSize, timerFactory, heartBeatFactory)
    {
    }

    public SingleThreadDispatcher(int maxQueueSize, ITimerFactory timerFactory, IHeartBeatFactory heartBeatFactory)
    {
        threadRunningLock = new object();
        lastTaskLock = new object();
        queueSizeLock = new object();
        this.maxQueueSize = maxQueueSize;
        this.timerFactory = timerFactory;
        this.heartBeatFactory = heartBeatFactory;
        lastTask = Task.CompletedTask;
    }

    /// <summary>0 when the queued work has finished, 1 otherwise; it does not count the actions.</summary>
    public int Count
    {
        get
        {
            lock (lastTaskLock)
            {
                return lastTask.IsCompleted ? 0 : 1;
            }
        }
    }

    public override void Invoke(Action action)
    {
        if (!Preconditions.False(IsDisposed, "disposed"))
        {
            return;
        }

        Thread? running;
        lock (threadRunningLock)
        {
            running = threadRunning;
        }

        // Called from the action running now: run nested, ahead of the queue, or the chain would wait on itself.
        if (running == Thread.CurrentThread)
        {
            GuardedAction.Run(action);
            return;
        }

        lock (queueSizeLock)
        {
            if (queueSize >= maxQueueSize)
            {
                if (!overflowReported)
                {
                    overflowReported = true;
                    DispatchLog.QueueFull(maxQueueSize);
                }

                return;
            }

            queueSize++;
        }

        lock (lastTaskLock)
        {
            lastTask = lastTask.ContinueWith(
                _ => Step(action),
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }
    }

    public override ITimer? StartTimer(TimeSpan delay, Action action)
    {
        if (!Preconditions.False(IsDisposed, "disposed"))
        {
            return null;
        }

        return timerFactory.CreateTimerBase(delay, () => Invoke(action));
    }

    public override IHeartBeat? GenerateHeartBeat()
    {
        if (!Preconditions.False(IsDisposed, "disposed"))
        {
            return null;
        }

        return heartBeatFactory.CreateTimerHeartBeat(this, TimeSpan.FromSeconds(0.1));
    }

    /// <summary>
    /// Blocks until the work queued before this call has run. Never call it from an action of this
    /// dispatcher: the wait would include the caller's own step.
    /// </summary>
    public virtual void WaitToFinish()
    {
        Task tail;
        lock (lastTaskLock)
        {
            tail = lastTask;
            if (tail.IsCompleted)
            {
                return;
            }
        }

        try
        {
            tail.Wait();
        }
        catch (AggregateException)
        {
            // Steps catch their own exceptions; a failed wait has nothing left to report.
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (IsDisposed)
        {
            return;
        }

        if (disposing)
        {
            WaitToFinish();
        }

        IsDisposed = true;
    }


    private void Step(Action action)
    {
        lock (threadRunningLock)
        {
            threadRunning = Thread.CurrentThread;
        }

        GuardedAction.Run(action);

        lock (threadRunningLock)
        {
            threadRunning = null;
        }

        lock (queueSizeLock)
        {
            queueSize--;
            overflowReported = false;
        }
    }
}
