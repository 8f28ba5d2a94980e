using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

/// <summary>A one-shot timer; subclasses decide how it is armed.</summary>
public abstract class TimerBase : ITimer, IDisposable
{
    private readonly Action action;
    private bool disposed;

    // The delay is for the subclass, which arms the timer itself once its own fields are set.
    protected TimerBase(TimeSpan delay, Action action)
    {
        this.action = action;
    }

    protected Action TimerAction => action;

    public virtual void RestartWithTime(TimeSpan newTime)
    {
        if (!Preconditions.False(disposed, "disposed"))
        {
            return;
        }

        Cancel();
        StartTimer(newTime);
    }

    public virtual void Cancel()
    {
        Preconditions.False(disposed, "disposed");
    }

    public void RestartWithTime(float newTime)
    {
        if (!Preconditions.False(disposed, "disposed"))
        {
            return;
        }

        RestartWithTime(Durations.FromSeconds(newTime));
    }

    protected abstract void StartTimer(TimeSpan newDelay);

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
            Cancel();
        }

        disposed = true;
    }
}
