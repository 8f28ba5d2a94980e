/*
 * Checks a one-shot timer that runs an action after a delay and can be restarted, cancelled or
 * disposed. Apart from the last test, which uses the system's timers, time comes from a hand-moved
 * provider, so actions run on the test thread during Advance. The shared counter shows how often
 * an action ran.
 */
using Kit.Tests.Support;
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Timers;

public class ThreadedTimerTests
{
    private readonly ManualTimeProvider time = new();
    private int fired;

    [Fact]
    public void Fires_once_after_its_delay_and_not_before()
    {
        new ThreadedTimerFactory(time).CreateTimerBase(TimeSpan.FromSeconds(2), () => fired++);

        // One millisecond early nothing happens; the timer fires at exactly 2000 ms and does not
        // repeat.
        time.Advance(TimeSpan.FromMilliseconds(1999));
        Assert.Equal(0, fired);
        time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(1, fired);
        time.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Restart_replaces_the_pending_delay()
    {
        var timer = new ThreadedTimer(TimeSpan.FromSeconds(10), () => fired++, time);

        timer.RestartWithTime(TimeSpan.FromSeconds(2));
        time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(1, fired);
        // The clock passes the original due time of 10 seconds, so a leftover first delay would
        // show up as a second run.
        time.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Restart_after_firing_runs_the_action_again_and_float_seconds_round_to_milliseconds()
    {
        var timer = new ThreadedTimer(TimeSpan.Zero, () => fired++, time);
        time.Advance(TimeSpan.Zero);

        // The float 0.1 is not exactly a tenth, yet the delay must come out as 100 ms: quiet at
        // 99, fired at 100.
        timer.RestartWithTime(0.1f);
        time.Advance(TimeSpan.FromMilliseconds(99));
        Assert.Equal(1, fired);
        time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(2, fired);
    }

    [Fact]
    public void Cancel_or_dispose_before_firing_means_it_never_runs_and_a_second_dispose_is_harmless()
    {
        var cancelled = new ThreadedTimer(TimeSpan.FromSeconds(1), () => fired++, time);
        var disposed = new ThreadedTimer(TimeSpan.FromSeconds(1), () => fired++, time);

        cancelled.Cancel();
        disposed.Dispose();
        disposed.Dispose();
        // Restarting a disposed timer must neither throw nor schedule a run.
        disposed.RestartWithTime(TimeSpan.Zero);
        time.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal(0, fired);
        // Cancel as well as Dispose releases the underlying timer; one that was merely left idle
        // would still be counted here.
        Assert.Equal(0, time.LiveTimers);
    }

    [Fact]
    public void A_throwing_action_stays_on_the_timer_thread()
    {
        new ThreadedTimer(TimeSpan.Zero, () => throw new InvalidOperationException("boom"), time);

        // There is no assertion because this call is the check: the callback runs inside it, so an
        // escaping exception would fail the test.
        time.Advance(TimeSpan.Zero);
    }

    [Fact]
    public void A_negative_delay_fires_at_once_instead_of_throwing()
    {
        // The negative delay counts as already due, so an advance of zero is enough to fire it.
        new ThreadedTimer(TimeSpan.FromSeconds(-3), () => fired++, time);

        time.Advance(TimeSpan.Zero);

        Assert.Equal(1, fired);
    }

    [Fact]
    public void The_system_timer_service_fires_for_real()
    {
        // Declared before the timer and so disposed after it, since using variables are released
        // in reverse order.
        using var done = new ManualResetEventSlim();

        using var timer = new ThreadedTimer(TimeSpan.FromMilliseconds(1), done.Set);

        // The wait ends as soon as the timer fires; 30 seconds is only an upper limit for a slow
        // machine.
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
    }
}
