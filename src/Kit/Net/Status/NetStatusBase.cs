namespace Quorvel.Core.Net;

/// <summary>
/// The online/offline monitor the kit consults before sending. Events carry empty event data with the
/// monitor as sender. Engine thread only.
/// </summary>
public abstract class NetStatusBase : IDisposable
{
    public abstract event EventHandler? WentOnline;

    public abstract event EventHandler? WentOffline;

    public abstract event EventHandler? StatusChanged;

    /// <summary>Raised on every setting of <see cref="IsOnline"/>, changed or not.</summary>
    public abstract event EventHandler? ConnectionUpdated;

    public abstract event EventHandler? FirstCheckPerformed;

    public abstract bool IsOnline { get; set; }

    /// <summary>True once a watched request has run past its share of its time-out without an answer.</summary>
    public abstract bool IsLagging { get; }

    /// <summary>Completes with true when online (at once if online now); false when disposed. No time limit.</summary>
    public abstract Task<bool> WaitUntilOnline();

    /// <summary>Calls <paramref name="action"/> with true once online, or with false when <paramref name="timeout"/> passes first.</summary>
    public abstract Task RunWhenOnline(Action<bool> action, TimeSpan timeout);

    public abstract Task<bool> WaitForFirstCheck();

    public abstract void AfterFirstCheckPerformed(Action<bool> action);

    public abstract void StartPeriodicCheck();

    public abstract void StopPeriodicCheck();

    public abstract void NotifyRequestStarted(TimeSpan requestTimeout);

    public abstract void NotifyRequestSuccess();

    public abstract void NotifyRequestSuccess(WebRequestEventArgs? args);

    public abstract void NotifyRequestError();

    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected abstract void Dispose(bool disposing);
}
