/*
 * Keeps the online flag and derives the events, waits and lag signal from it. Subclasses supply
 * ActiveCheck, and both it and the Notify methods report by setting IsOnline, whose setter raises
 * the events that complete the pending waits. StartPeriodicCheck begins a loop that runs a check,
 * waits for the configured delay and repeats until it is stopped, replaced or disposed. Lag is
 * judged separately, from the time between NotifyRequestStarted and the next success or error.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Core.Net;

/// <summary>
/// The shared monitor: the online flag with its events, waits for online and for the first check, lag
/// tracking of one request at a time, and the periodic check loop around <see cref="ActiveCheck"/>.
/// A disposed monitor reads offline and ignores calls.
/// </summary>
public abstract class NetStatusCommon : NetStatusBase
{
    private static readonly LoggerBase Log = Log<NetStatusCommon>.Instance;

    private bool online;
    /// <summary>
    /// Set by the first assignment to IsOnline, whichever value it brings.
    /// </summary>
    private bool firstCheckPerformed;
    /// <summary>
    /// The moment, on the clock of TimeUtil.CurrentTime and in seconds, from which the watched
    /// request counts as lagging.
    /// </summary>
    private float lagTime;
    /// <summary>
    /// The watch ends with the first success or error reported, whichever request that came from.
    /// </summary>
    private bool checkingRequest;
    /// <summary>
    /// The verdict of the last finished watch, kept until the next success or error replaces it.
    /// </summary>
    private bool lagging;
    private bool periodicCheckRunning;

    // Each start of the periodic check gets its own number, so a loop left waiting by a stop and a new
    // start ends at its next step instead of running beside the new one.
    private int periodicCheckGeneration;

    /// <summary>
    /// If settings is null, the dispatcher is not stored either and both properties stay null.
    /// </summary>
    protected NetStatusCommon(NetSettings settings, ThreadDispatcherBase? threadDispatcher)
    {
        if (Preconditions.NotNull(settings, "settings"))
        {
            Settings = settings;
            ThreadDispatcher = threadDispatcher;
        }
    }

    public override event EventHandler? WentOnline;

    public override event EventHandler? WentOffline;

    public override event EventHandler? StatusChanged;

    public override event EventHandler? ConnectionUpdated;

    public override event EventHandler? FirstCheckPerformed;

    public NetSettings? Settings { get; }

    public ThreadDispatcherBase? ThreadDispatcher { get; }

    public bool IsDisposed { get; private set; }

    public override bool IsOnline
    {
        get => NotDisposed() && online;
        set
        {
            if (!NotDisposed())
            {
                return;
            }

            // The old values are taken and the fields updated before any event is raised, so a
            // handler that reads IsOnline sees the new state. The flag starts false, so a first
            // value of false raises ConnectionUpdated and FirstCheckPerformed but neither
            // WentOffline nor StatusChanged.
            var wasOnline = online;
            var checkedBefore = firstCheckPerformed;
            online = value;
            firstCheckPerformed = true;
            Raise(ConnectionUpdated);
            if (!checkedBefore)
            {
                Raise(FirstCheckPerformed);
            }

            if (wasOnline != value)
            {
                Raise(value ? WentOnline : WentOffline);
                Raise(StatusChanged);
            }
        }
    }

    public override bool IsLagging
    {
        get
        {
            if (!NotDisposed())
            {
                return false;
            }

            // Before the deadline this still gives the previous verdict; from the deadline on it
            // is true even though no answer has come.
            return checkingRequest && TimeUtil.CurrentTime >= lagTime ? true : lagging;
        }
    }

    public override Task<bool> WaitUntilOnline()
    {
        if (!NotDisposed())
        {
            return Task.FromResult(false);
        }

        if (online)
        {
            return Task.FromResult(true);
        }

        var source = new TaskCompletionSource<bool>();
        // Declared before it is assigned so that the lambda can name itself and unsubscribe, which
        // makes each wait fire once.
        EventHandler? handler = null;
        handler = (_, _) =>
        {
            WentOnline -= handler;
            source.TrySetResult(true);
        };
        WentOnline += handler;
        return source.Task;
    }

    public override Task RunWhenOnline(Action<bool> action, TimeSpan timeout)
    {
        if (!NotDisposed())
        {
            return Task.FromResult(false);
        }

        // The flag from the helper says whether time ran out, so it is inverted: the action gets
        // true for online and false for a time-out.
        return WaitUntilOnline().CallbackWithTimeout((_, timedOut) => action(!timedOut), timeout, ThreadDispatcher);
    }

    public override Task<bool> WaitForFirstCheck()
    {
        if (!NotDisposed())
        {
            return Task.FromResult(false);
        }

        if (firstCheckPerformed)
        {
            return Task.FromResult(true);
        }

        var source = new TaskCompletionSource<bool>();
        EventHandler? handler = null;
        handler = (_, _) =>
        {
            FirstCheckPerformed -= handler;
            source.TrySetResult(true);
        };
        FirstCheckPerformed += handler;
        return source.Task;
    }

    public override void AfterFirstCheckPerformed(Action<bool> action)
    {
        if (!NotDisposed())
        {
            return;
        }

        // The action gets the online state at the time of the call, not the result of the wait, so
        // a first check that found no connection passes false.
        WaitForFirstCheck().Callback(_ => action(IsOnline));
    }

    public override void StartPeriodicCheck()
    {
        if (!NotDisposed() || periodicCheckRunning)
        {
            return;
        }

        periodicCheckRunning = true;
        // For example, loop 1 is waiting when a stop and a new start come. The new loop gets
        // number 2, and loop 1 ends when it wakes because 1 no longer matches.
        PeriodicCheck(++periodicCheckGeneration);
    }

    public override void StopPeriodicCheck()
    {
        if (!NotDisposed())
        {
            return;
        }

        // Cancels nothing: a pending check or delay runs out, and the loop ends at its next
        // LoopGoesOn test.
        periodicCheckRunning = false;
    }

    public override void NotifyRequestStarted(TimeSpan requestTimeout)
    {
        // While one request is watched, later starts are ignored and do not move the deadline.
        if (!NotDisposed() || checkingRequest)
        {
            return;
        }

        checkingRequest = true;
        // With the default fraction of 0.5 and a time-out of 15 s, the deadline is 7.5 s from now.
        lagTime = TimeUtil.CurrentTime + (LagFraction * (float)requestTimeout.TotalSeconds);
    }

    public override void NotifyRequestSuccess() => NotifyRequestSuccess(null);

    public override void NotifyRequestSuccess(WebRequestEventArgs? args)
    {
        if (!NotDisposed())
        {
            return;
        }

        // A file read says nothing about the network.
        var url = args?.Request?.Url;
        // A missing URL counts as a network answer, so the overload without arguments sets the
        // monitor online.
        if (url is null || !url.StartsWith("file://", StringComparison.InvariantCulture))
        {
            IsOnline = true;
        }

        checkingRequest = false;
        // With a deadline of 7.5 s, an answer after 8 s leaves the monitor lagging until the next
        // success or error.
        lagging = TimeUtil.CurrentTime >= lagTime;
    }

    public override void NotifyRequestError()
    {
        if (!NotDisposed())
        {
            return;
        }

        IsOnline = false;
        checkingRequest = false;
        // A failed request means offline, not slow, so the lag verdict is cleared.
        lagging = false;
    }

    /// <summary>One check of the connection, run by the periodic check; it sets <see cref="IsOnline"/>.</summary>
    public abstract Task ActiveCheck();

    protected override void Dispose(bool disposing)
    {
        if (IsDisposed)
        {
            return;
        }

        // Raises no event. A subclass that wants to announce going offline must set IsOnline
        // before calling this.
        IsDisposed = true;
        if (disposing)
        {
            periodicCheckRunning = false;
        }
    }

    protected bool NotDisposed() => Preconditions.False(IsDisposed, "disposed");

    // Without settings (a failed constructor check) the monitor still runs on the defaults.
    private float LagFraction => Settings?.LagSignalThresholdFraction ?? 0.5f;

    private TimeSpan CheckDelay => Settings?.PeriodicCheckDelayTimeSpan ?? TimeSpan.FromSeconds(10);

    private bool LoopGoesOn(int generation) => periodicCheckRunning && !IsDisposed && generation == periodicCheckGeneration;

    private void PeriodicCheck(int generation)
    {
        if (!LoopGoesOn(generation))
        {
            return;
        }

        Task check;
        try
        {
            // An exception thrown directly becomes a failed task, so it takes the same path below
            // as a check that fails later.
            check = ActiveCheck();
        }
        catch (Exception failure)
        {
            check = Task.FromException(failure);
        }

        check.Callback(finished =>
        {
            // Tested again because the loop may have been stopped or replaced while the check ran.
            if (!LoopGoesOn(generation))
            {
                return;
            }

            if (!finished.IsCompletedSuccessfully)
            {
                // A check that succeeds has set the flag itself; only a failed or cancelled one
                // needs it set here.
                IsOnline = false;
            }

            // The delay starts after the check ends, so a check of 5 s and a delay of 10 s put 15
            // s between two starts.
            TaskUtil.Delay(CheckDelay, ThreadDispatcher).Callback(_ => PeriodicCheck(generation));
        });
    }

    private void Raise(EventHandler? handler) => EventsUtil.SafeInvoke(handler, Log, this, EventArgs.Empty);
}
