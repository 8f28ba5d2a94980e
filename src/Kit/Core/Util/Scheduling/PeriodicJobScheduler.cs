/*
 * Start subscribes Update to the heartbeat, and each beat compares the clock with
 * runReferenceTimestamp; once a full interval has passed, the timestamp moves to now and the
 * handlers run. Stop and Dispose unsubscribe, and a stopped scheduler can start again, but a
 * disposed one cannot. A heartbeat that also implements IHeartBeatNeeds is given UntilBeatNeeded,
 * which works out the remaining wait from the same timestamp and interval. There is no locking
 * around this state.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

/// <summary>A periodic job on the shared heartbeat, timed by the kit's clock rather than by counting ticks.</summary>
public class PeriodicJobScheduler : PeriodicJobSchedulerBase
{
    private readonly IHeartBeat? heartBeat;
    private readonly Func<DateTime> clock;
    private readonly HandlerList<EventHandler<PeriodicJobSchedulerUpdateEventArgs>> onUpdate = new();
    /// <summary>
    /// One delegate serves as subscription, as key for the beat need and for removal.
    /// </summary>
    private readonly Action tick;
    private PeriodicJobSchedulerSettings? settings;
    private bool disposed;
    /// <summary>
    /// Set while Update runs, so a handler that causes another beat does not start a nested run.
    /// </summary>
    private bool updating;
    private PeriodicJobSchedulerState state = PeriodicJobSchedulerState.Stopped;
    /// <summary>
    /// Time of the last run, or after Start a time placed so that the first run falls due when
    /// wanted.
    /// </summary>
    private DateTime runReferenceTimestamp = DateTime.UnixEpoch;

    public PeriodicJobScheduler(IHeartBeat heartBeat, PeriodicJobSchedulerSettings settings)
        : this(heartBeat, settings, TimeUtil.CurrentDateTime)
    {
    }

    internal PeriodicJobScheduler(IHeartBeat heartBeat, PeriodicJobSchedulerSettings settings, Func<DateTime> clock)
    {
        this.clock = clock;
        tick = Update;
        // If a check fails and execution goes on, both fields stay null: Start then returns false
        // and Update does nothing.
        var checks = new MultiPreconditions();
        checks.NotNull(heartBeat, "heartBeat");
        checks.NotNull(settings, "settings");
        checks.True(settings is not null && settings.Interval > TimeSpan.Zero, "settings.Interval > TimeSpan.Zero");
        if (checks.IsSuccessful)
        {
            this.heartBeat = heartBeat;
            this.settings = settings;
        }
    }

    public override TimeSpan Interval
    {
        get => Preconditions.False(disposed, "disposed") ? settings?.Interval ?? TimeSpan.Zero : TimeSpan.Zero;
        set
        {
            var checks = new MultiPreconditions();
            checks.False(disposed, "disposed");
            checks.True(value > TimeSpan.Zero, "value > TimeSpan.Zero");
            if (checks.IsSuccessful && settings is not null)
            {
                // Settings are immutable and may be shared: the scheduler takes a copy with the new interval.
                settings = new PeriodicJobSchedulerSettings.Builder(settings) { Interval = value }.Build();
            }
        }
    }

    public override PeriodicJobSchedulerState State =>
        Preconditions.False(disposed, "disposed") ? state : PeriodicJobSchedulerState.Stopped;

    public override event EventHandler<PeriodicJobSchedulerUpdateEventArgs> OnUpdate
    {
        add => onUpdate.Add(value);
        remove => onUpdate.Remove(value);
    }

    public override bool Start(TimeSpan? initialDelay = null)
    {
        // A second Start while running returns false and leaves the current timing alone.
        if (!Preconditions.False(disposed, "disposed") || state != PeriodicJobSchedulerState.Stopped || heartBeat is null || settings is null)
        {
            return false;
        }

        // Back-dates the reference by one interval. With a 60 s interval, a start at 12:00:00 and
        // a 10 s delay give 11:59:10, so the run is due at 12:00:10; with no delay it is due at
        // the first beat.
        runReferenceTimestamp = clock() - settings.Interval + (initialDelay ?? TimeSpan.Zero);
        heartBeat.HeartBeat += tick;
        (heartBeat as IHeartBeatNeeds)?.SetBeatNeed(tick, UntilBeatNeeded);
        state = PeriodicJobSchedulerState.Running;
        return true;
    }

    public override bool Stop()
    {
        if (!Preconditions.False(disposed, "disposed") || state != PeriodicJobSchedulerState.Running)
        {
            return false;
        }

        // Running is set only after Start has found a heartbeat, so it cannot be null here.
        heartBeat!.HeartBeat -= tick;
        state = PeriodicJobSchedulerState.Stopped;
        return true;
    }

    /// <summary>The heartbeat handler: runs the job when a full interval has passed since the last run.</summary>
    public void Update()
    {
        if (!Preconditions.False(disposed, "disposed") || updating || settings is null)
        {
            return;
        }

        updating = true;
        try
        {
            var now = clock();
            if (now - runReferenceTimestamp >= settings.Interval)
            {
                // Moved before the handlers run, and to now rather than by one interval, so missed
                // runs are not made up: a beat 150 s after the last run of a 60 s job gives one
                // run, and the next is due 60 s later.
                runReferenceTimestamp = now;
                RaiseOnUpdate();
            }
        }
        finally
        {
            updating = false;
        }
    }

    // The next run is one interval after the last; no beat before it does anything.
    private TimeSpan UntilBeatNeeded()
    {
        // Tests the field directly, since being asked after disposal is no error here; the largest
        // span means no beat is wanted.
        if (disposed || settings is null)
        {
            return TimeSpan.MaxValue;
        }

        // Last run at 12:00:00, interval 60 s, now 12:00:45: 15 s are left. An overdue run gives
        // zero, not a negative span.
        var left = runReferenceTimestamp + settings.Interval - clock();
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        // Set before unsubscribing, so a beat arriving from here on fails the check in Update. The
        // heartbeat is shared and is not disposed.
        disposed = true;
        if (disposing && heartBeat is not null)
        {
            heartBeat.HeartBeat -= tick;
        }
    }

    private void RaiseOnUpdate()
    {
        if (!Preconditions.False(disposed, "PeriodicJobScheduler was already disposed when calling RaiseOnBatchFlush()"))
        {
            return;
        }

        var args = new PeriodicJobSchedulerUpdateEventArgs();
        foreach (var handler in onUpdate.Snapshot)
        {
            try
            {
                handler(this, args);
            }
            catch (Exception)
            {
                // Each handler in its own catch, so one failing job does not silence the others.
            }
        }
    }
}
