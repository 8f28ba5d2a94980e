/*
 * Checks the ordering, bound, shutdown and timer behaviour of SingleThreadDispatcher. Posted
 * actions run off the test thread, so tests hold the first action at a gate to build up a known
 * queue, then open it and call WaitToFinish before they read results. That order matters: without
 * the gate the queue could drain between posts, and without the wait the lists could be read too
 * early.
 */
using Kit.Tests.Support;
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Dispatch;

public class SingleThreadDispatcherTests
{
    /// <summary>
    /// Caps the gate waits so that a failing test ends instead of blocking the dispatcher for ever.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void Runs_actions_one_at_a_time_in_posting_order_past_a_thrower()
    {
        var dispatcher = new SingleThreadDispatcher();
        var order = new List<int>();
        var running = 0;
        var overlapped = false;

        for (var i = 0; i < 200; i++)
        {
            // A for loop shares one variable among its closures, so each action needs its own
            // copy.
            var n = i;
            dispatcher.Invoke(() =>
            {
                // A count above 1 means another action is inside this stretch. The unlocked list
                // relies on the same one-at-a-time rule.
                overlapped |= Interlocked.Increment(ref running) > 1;
                order.Add(n);
                Interlocked.Decrement(ref running);
                // Thrown after the number is recorded, so 50 still appears and 51 onwards prove
                // that the dispatcher carries on.
                if (n == 50)
                {
                    throw new InvalidOperationException("fails");
                }
            });
        }

        dispatcher.WaitToFinish();

        Assert.Equal(Enumerable.Range(0, 200), order);
        Assert.False(overlapped);
        Assert.Equal(0, dispatcher.Count);
    }

    [Fact]
    public void An_action_posting_to_its_own_dispatcher_runs_the_new_work_nested_and_at_once()
    {
        var dispatcher = new SingleThreadDispatcher(maxQueueSize: 2);
        var order = new List<string>();
        using var gate = new ManualResetEventSlim();

        dispatcher.Invoke(() =>
        {
            // Holds the outer action until "queued" is posted, so both places are taken when the
            // nested post comes. It runs all the same, ahead of "queued", and so needs no place in
            // the queue.
            gate.Wait(Patience);
            order.Add("outer start");
            dispatcher.Invoke(() => order.Add("nested"));
            order.Add("outer end");
        });
        dispatcher.Invoke(() => order.Add("queued"));
        gate.Set();
        dispatcher.WaitToFinish();

        Assert.Equal(["outer start", "nested", "outer end", "queued"], order);
    }

    [Fact]
    public void A_full_queue_drops_new_work_and_accepts_again_once_an_action_finished()
    {
        var dispatcher = new SingleThreadDispatcher(maxQueueSize: 3);
        using var gate = new ManualResetEventSlim();
        var ran = new List<int>();

        // The running action counts towards the bound: the gate, 1 and 2 fill three places and 3
        // is dropped. Once the queue has drained, 4 is accepted.
        dispatcher.Invoke(() => gate.Wait(Patience));
        dispatcher.Invoke(() => ran.Add(1));
        dispatcher.Invoke(() => ran.Add(2));
        dispatcher.Invoke(() => ran.Add(3));
        gate.Set();
        dispatcher.WaitToFinish();
        dispatcher.Invoke(() => ran.Add(4));
        dispatcher.WaitToFinish();

        Assert.Equal([1, 2, 4], ran);
    }

    [Fact]
    public void Dispose_waits_for_queued_work_then_refuses_everything()
    {
        var dispatcher = new SingleThreadDispatcher();
        var ran = 0;
        for (var i = 0; i < 10; i++)
        {
            dispatcher.Invoke(() => Interlocked.Increment(ref ran));
        }

        dispatcher.Dispose();
        Assert.Equal(10, ran);

        // A second Dispose does no harm, and work posted afterwards is discarded silently, so the
        // count stays at 10.
        dispatcher.Dispose();
        dispatcher.Invoke(() => ran++);
        dispatcher.WaitToFinish();
        Assert.Equal(10, ran);
        Assert.True(dispatcher.IsDisposed);
        Assert.Null(dispatcher.StartTimer(TimeSpan.Zero, () => ran++));
        Assert.Null(dispatcher.GenerateHeartBeat());
    }

    [Fact]
    public void A_fresh_dispatcher_counts_zero()
    {
        Assert.Equal(0, new SingleThreadDispatcher().Count);
    }

    [Fact]
    public void Timers_and_heartbeat_hand_their_work_to_the_queue()
    {
        var time = new ManualTimeProvider();
        var dispatcher = new SingleThreadDispatcher(new ThreadedTimerFactory(time), new TimerHeartBeatFactory(time));
        var threads = new List<int>();

        dispatcher.StartTimer(TimeSpan.FromSeconds(1), () => threads.Add(Environment.CurrentManagedThreadId));
        // Subscribe before advancing the clock, or the ticks of that second would be missed.
        dispatcher.GenerateHeartBeat()!.HeartBeat += () => threads.Add(Environment.CurrentManagedThreadId);
        time.Advance(TimeSpan.FromSeconds(1));
        dispatcher.WaitToFinish();

        // First heartbeat tick at once, eleven more by 1 s (0.1 s apart), and the timer: all off the test thread.
        Assert.Equal(12, threads.Count);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
    }
}
