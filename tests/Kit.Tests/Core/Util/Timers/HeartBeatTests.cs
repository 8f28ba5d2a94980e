/*
 * Checks how a heartbeat calls its subscribers, first with one pumped by hand and then with one
 * driven by a timer. The manual tests record calls in a list or counter and compare the outcome
 * after each pump. The timer test adds two steps that must both happen before a tick is seen: the
 * clock has to advance, and the dispatcher has to process its queue.
 */
using Kit.Tests.Support;
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Timers;

public class HeartBeatTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the list starts empty every time.
    /// </summary>
    private readonly List<string> calls = [];

    [Fact]
    public void Pump_calls_handlers_in_subscription_order_and_a_thrower_does_not_silence_the_rest()
    {
        var heartBeat = new ManualHeartBeat();
        heartBeat.HeartBeat += () => calls.Add("A");
        heartBeat.HeartBeat += () =>
        {
            // Recorded before the throw, so the second pump also shows that a failing handler
            // stays subscribed.
            calls.Add("B");
            throw new InvalidOperationException("B fails");
        };
        heartBeat.HeartBeat += () => calls.Add("C");

        heartBeat.Pump();
        heartBeat.Pump();

        Assert.Equal(["A", "B", "C", "A", "B", "C"], calls);
    }

    [Fact]
    public void Removing_a_handler_drops_its_last_subscription_only()
    {
        var heartBeat = new ManualHeartBeat();
        // Held in a variable so that the same delegate can be added twice and then removed.
        Action a = () => calls.Add("A");
        heartBeat.HeartBeat += a;
        heartBeat.HeartBeat += () => calls.Add("B");
        heartBeat.HeartBeat += a;

        // The list goes from A, B, A to A, B; removing the first match instead would leave B, A.
        heartBeat.HeartBeat -= a;
        // This new lambda matches no subscription, so removing it must change nothing.
        heartBeat.HeartBeat -= () => calls.Add("never subscribed");
        heartBeat.Pump();

        Assert.Equal(["A", "B"], calls);
    }

    [Fact]
    public void A_handler_added_during_a_pump_runs_from_the_next_pump()
    {
        var heartBeat = new ManualHeartBeat();
        heartBeat.HeartBeat += () =>
        {
            calls.Add("A");
            // A pump does not pick up handlers added while it runs. The second pump adds another
            // "late" handler, but that one waits for a third pump, so only one "late" is recorded.
            heartBeat.HeartBeat += () => calls.Add("late");
        };

        heartBeat.Pump();
        Assert.Equal(["A"], calls);
        heartBeat.Pump();
        Assert.Equal(["A", "A", "late"], calls);
    }

    [Fact]
    public void Subscribing_from_many_threads_loses_no_handler()
    {
        var heartBeat = new ManualHeartBeat();
        var count = 0;

        Parallel.For(0, 1000, _ => heartBeat.HeartBeat += () => Interlocked.Increment(ref count));
        heartBeat.Pump();

        // If two concurrent subscriptions overwrote each other, the count would fall short of
        // 1000.
        Assert.Equal(1000, count);
    }

    [Fact]
    public void Timer_heartbeat_ticks_at_once_then_every_delay_through_its_dispatcher_until_disposed()
    {
        var time = new ManualTimeProvider();
        var dispatcher = new ManualThreadDispatcher(false);
        var heartBeat = new TimerHeartBeatFactory(time).CreateTimerHeartBeat(dispatcher, TimeSpan.FromSeconds(0.1));
        var ticks = 0;
        heartBeat.HeartBeat += () => ticks++;

        // The timer is due at once and fires here, but the tick waits in the dispatcher's queue
        // until it is processed.
        time.Advance(TimeSpan.Zero);
        Assert.Equal(0, ticks);
        dispatcher.ProcessQueue();
        Assert.Equal(1, ticks);

        // Ticks fall due at 100 and 200 milliseconds, and the next at 300 is out of reach, so the
        // total rises from 1 to 3.
        time.Advance(TimeSpan.FromMilliseconds(250));
        dispatcher.ProcessQueue();
        Assert.Equal(3, ticks);

        ((IDisposable)heartBeat).Dispose();
        // One second would cover ten more ticks, but none arrives after disposal.
        time.Advance(TimeSpan.FromSeconds(1));
        dispatcher.ProcessQueue();
        Assert.Equal(3, ticks);
    }
}
