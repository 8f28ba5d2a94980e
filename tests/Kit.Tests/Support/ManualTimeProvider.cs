/*
 * Gives tests a clock that moves only when they say so. CreateTimer arms a timer and lists it;
 * Advance keeps taking the earliest due timer, sets the clock to its due time and runs its
 * callback, then moves the clock to the end of the span. The list is read and changed under its
 * own lock, but callbacks run outside it.
 */
namespace Kit.Tests.Support;

/// <summary>
/// A clock and timer service moved by hand: <see cref="Advance"/> walks the due timers in order on the
/// advancing thread, each seeing the clock at its own due time. Timers may be made from any thread.
/// </summary>
internal sealed class ManualTimeProvider : TimeProvider
{
    private readonly List<ManualTimer> timers = [];
    private long nowTicks = new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero).UtcTicks;

    public DateTimeOffset Now
    {
        get => new(Interlocked.Read(ref nowTicks), TimeSpan.Zero);
        private set => Interlocked.Exchange(ref nowTicks, value.UtcTicks);
    }

    /// <summary>Timers not yet disposed.</summary>
    public int LiveTimers
    {
        get
        {
            lock (timers)
                return timers.Count(t => !t.Disposed);
        }
    }

    /// <summary>Timers that are armed: made, not disposed, and due some time.</summary>
    public int PendingTimers
    {
        get
        {
            lock (timers)
                return timers.Count(t => !t.Disposed && t.Due is not null);
        }
    }

    public override DateTimeOffset GetUtcNow() => Now;

    public override long GetTimestamp() => Now.UtcTicks;

    /// <summary>
    /// GetTimestamp returns UTC ticks, so the frequency has to be ticks per second for elapsed
    /// times to come out right.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public DateTime UtcNow() => Now.UtcDateTime;

    public override System.Threading.ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        lock (timers)
            timers.Add(timer);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        var end = Now + by;
        // The search starts anew on each turn because a callback may add, change or dispose
        // timers. A timer with a 10 s period advanced by 25 s fires at 10 and 20 and is left due
        // at 30.
        while (NextDue(end) is { } timer)
        {
            Now = timer.Due!.Value;
            timer.Fire();
        }

        Now = end;
    }

    private ManualTimer? NextDue(DateTimeOffset end)
    {
        // A null Due makes the comparison false, which leaves out unarmed timers. OrderBy is
        // stable, so timers due at the same time fire in the order they were listed.
        lock (timers)
            return timers.Where(t => !t.Disposed && t.Due <= end).OrderBy(t => t.Due).FirstOrDefault();
    }

    private sealed class ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state) : System.Threading.ITimer
    {
        private TimeSpan period;

        public DateTimeOffset? Due { get; private set; }

        public bool Disposed { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            this.period = period;
            Due = dueTime == Timeout.InfiniteTimeSpan ? null : owner.Now + dueTime;
            return !Disposed;
        }

        public void Fire()
        {
            // Set before the callback runs, so a Change made inside the callback is not
            // overwritten. An infinite or zero period makes the timer fire once.
            Due = period == Timeout.InfiniteTimeSpan || period == TimeSpan.Zero ? null : Due + period;
            callback(state);
        }

        public void Dispose() => Disposed = true;

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
