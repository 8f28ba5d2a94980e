/*
 * Checks a timer that has no clock and moves only when a test feeds it elapsed time. It adds up
 * the time it is given and runs its action on a call that finds the total beyond the delay.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Timers;

public class MockTimerTests
{
    private int fired;

    [Fact]
    public void Fires_only_once_strictly_past_its_delay_then_on_every_call()
    {
        var timer = new MockTimer(TimeSpan.FromSeconds(1), () => fired++);

        // A total equal to the delay is not enough. One more millisecond fires it, and the
        // zero-length call after that fires it again.
        timer.FakeUpdateDelay(TimeSpan.FromSeconds(1));
        Assert.Equal(0, fired);
        timer.FakeUpdateDelay(TimeSpan.FromMilliseconds(1));
        timer.FakeUpdateDelay(TimeSpan.Zero);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void Cancel_stops_it_and_restart_counts_from_zero()
    {
        var timer = new MockTimer(TimeSpan.FromSeconds(1), () => fired++);
        timer.FakeUpdateDelay(TimeSpan.FromMilliseconds(900));

        timer.Cancel();
        timer.FakeUpdateDelay(TimeSpan.FromSeconds(5));
        Assert.Equal(0, fired);

        // The 900 ms gathered before the cancel must be gone, or the next 900 would already fire;
        // now it takes 900 plus 101.
        timer.RestartWithTime(TimeSpan.FromSeconds(1));
        timer.FakeUpdateDelay(TimeSpan.FromMilliseconds(900));
        Assert.Equal(0, fired);
        timer.FakeUpdateDelay(TimeSpan.FromMilliseconds(101));
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_disposed_timer_never_fires()
    {
        var timer = new MockTimer(TimeSpan.Zero, () => fired++);

        timer.Dispose();
        timer.FakeUpdateDelay(TimeSpan.FromSeconds(1));
        // A restart does not bring a disposed timer back, even with a delay of zero.
        timer.RestartWithTime(TimeSpan.Zero);
        timer.FakeUpdateDelay(TimeSpan.FromSeconds(1));

        Assert.Equal(0, fired);
    }
}
