/*
 * Replaces the system clock and timers so that tests decide when time passes. Creating or changing
 * a timer only records when it is due; callbacks run inside Advance, which steps from one due time
 * to the next. Timers read the current time from their owner, so clock and timers stay in step.
 */
namespace Kit.Tests.Core.Util.Timers;

/// <summary>A clock and timer service moved by hand: timers fire on the test thread inside <see cref="Advance"/>.</summary>
internal sealed class ManualTimeProvider : TimeProvider
{
    private readonly List<ManualTimer> timers = [];

    public DateTimeOffset Now { get; private set; } = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Idle timers with nothing due still count; only disposal takes one out.
    /// </summary>
    public int LiveTimers => timers.Count(t => !t.Disposed);

    public override DateTimeOffset GetUtcNow() => Now;

    public DateTime UtcNow() => Now.UtcDateTime;

    public override System.Threading.ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        timers.Add(timer);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        var end = Now + by;
        // The search is repeated after every callback, so a timer created or restarted by one
        // still fires in this advance if it is due by the end. With a period of 100 ms, advancing
        // by 250 fires at 100 and 200.
        while (NextDue(end) is { } timer)
        {
            // The clock is set to the due time first, so the callback sees the moment it was due
            // and not the end of the advance.
            Now = timer.Due!.Value;
            timer.Fire();
        }

        Now = end;
    }

    /// <summary>
    /// A timer without a due time fails the comparison with null and is skipped. The sort is
    /// stable, so timers due together fire in order of creation.
    /// </summary>
    private ManualTimer? NextDue(DateTimeOffset end) =>
        timers.Where(t => !t.Disposed && t.Due <= end).OrderBy(t => t.Due).FirstOrDefault();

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
            // The next due time is set before the callback, so a restart made inside it is not
            // overwritten. A zero period means one shot; repeating it would keep Advance looping
            // forever.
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
