/*
 * Lets tests drive time by hand: CreateTimer records a due time, and Advance moves the clock and
 * fires what has come due. Timers read the clock of the provider that made them, so a due time
 * counts from the moment of the Change call. A timer fires once per Change, and its period is not
 * used.
 */
namespace Kit.Tests.Runtime.Tasks;

/// <summary>A clock that moves only when a test advances it; due timers fire on the advancing thread.</summary>
internal sealed class ManualTimeProvider : TimeProvider
{
    private readonly List<ManualTimer> timers = [];
    private DateTimeOffset now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    /// <summary>
    /// Timestamps are UTC ticks, matching TimestampFrequency, so elapsed time equals the span
    /// advanced.
    /// </summary>
    public override long GetTimestamp() => now.UtcTicks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public int PendingTimers
    {
        get
        {
            lock (timers)
                return timers.Count(t => t.DueAt is not null);
        }
    }

    public override System.Threading.ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        lock (timers)
            timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        now += by;
        List<ManualTimer> due;
        // Idle timers have a null DueAt, which fails the comparison. The list is copied so
        // callbacks run outside the lock and may create timers; those wait for a later Advance.
        lock (timers)
            due = timers.Where(t => t.DueAt <= now).OrderBy(t => t.DueAt).ToList();
        foreach (var timer in due)
            timer.Fire();
    }

    private sealed class ManualTimer(ManualTimeProvider clock, TimerCallback callback, object? state) : System.Threading.ITimer
    {
        public DateTimeOffset? DueAt { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            DueAt = dueTime == Timeout.InfiniteTimeSpan ? null : clock.now + dueTime;
            return true;
        }

        public void Fire()
        {
            // Cleared before the callback, so a callback that calls Change keeps its new due time.
            DueAt = null;
            callback(state);
        }

        public void Dispose() => DueAt = null;

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
