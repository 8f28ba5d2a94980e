using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

/// <summary>A timer driven by hand for tests: time passes only through <see cref="FakeUpdateDelay"/>.</summary>
public class MockTimer : TimerBase
{
    /// <summary>The delay of a stopped timer.</summary>
    public static readonly TimeSpan TimerDisposed = TimeSpan.FromMilliseconds(-1);

    private bool disposed;
    private TimeSpan delay;
    private TimeSpan elapsedTime;

    public MockTimer(TimeSpan delay, Action action)
        : base(delay, action)
    {
        this.delay = TimerDisposed;
        if (Preconditions.NotNull(action, "action"))
        {
            StartTimer(delay);
        }
    }

    public override void Cancel()
    {
        delay = TimerDisposed;
    }

    /// <summary>Lets time pass; once the total is strictly beyond the delay, every call fires until a cancel or restart.</summary>
    public void FakeUpdateDelay(TimeSpan elapsed)
    {
        if (!Preconditions.False(disposed, "disposed") || !Preconditions.False(delay == TimerDisposed, "timerStopped"))
        {
            return;
        }

        elapsedTime += elapsed;
        if (elapsedTime > delay)
        {
            TimerAction();
        }
    }

    protected override void StartTimer(TimeSpan newDelay)
    {
        delay = newDelay;
        elapsedTime = TimeSpan.Zero;
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposed)
        {
            return;
        }

        if (disposing)
        {
            Cancel();
        }

        disposed = true;
    }
}
