using Platform.Time;

namespace Quorvel.Core.Util;

/// <summary>A one-shot timer of the system timer service; the action runs on a timer thread.</summary>
public class ThreadedTimer : TimerBase
{
    private readonly TimeProvider timeProvider;
    private readonly object gate = new();
    private System.Threading.ITimer? timer;

    // Identifies the current arming: a callback of a cancelled or replaced arming that is already
    // under way when the timer is disposed finds a different token and does nothing.
    private object? arming;

    public ThreadedTimer(TimeSpan delay, Action action)
        : this(delay, action, WallClock.Provider)
    {
    }

    internal ThreadedTimer(TimeSpan delay, Action action, TimeProvider timeProvider)
        : base(delay, action)
    {
        this.timeProvider = timeProvider;
        StartTimer(delay);
    }

    public override void Cancel()
    {
        base.Cancel();
        lock (gate)
        {
            arming = null;
            timer?.Dispose();
            timer = null;
        }
    }

    protected override void StartTimer(TimeSpan newDelay)
    {
        var token = new object();
        lock (gate)
        {
            timer?.Dispose();
            arming = token;
            timer = timeProvider.CreateTimer(Fire, token, TimerLimits.Clamp(newDelay), Timeout.InfiniteTimeSpan);
        }
    }

    private void Fire(object? token)
    {
        lock (gate)
        {
            if (!ReferenceEquals(arming, token))
            {
                return;
            }

            arming = null;
        }

        // Nobody waits on a timer thread; an escaping exception would end the process.
        GuardedAction.Run(TimerAction);
    }
}
