/*
 * Contrasts two dispatchers that need no worker thread of their own. The immediate one runs work
 * inside Invoke, while the manual one may hold it until ProcessQueue is called. Actions record
 * themselves in ran, which starts empty for each test because xUnit builds a new instance per
 * test.
 */
using Kit.Tests.Support;
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Dispatch;

public class ImmediateAndManualDispatcherTests
{
    private readonly List<string> ran = [];

    [Fact]
    public void Immediate_runs_on_the_calling_thread_and_keeps_failures_to_itself()
    {
        var dispatcher = new ImmediateThreadDispatcher();

        // The exception stays inside Invoke; if it escaped, the test would end here.
        dispatcher.Invoke(() => throw new InvalidOperationException("fails"));
        dispatcher.Invoke(() => ran.Add("after"));
        dispatcher.Dispose();
        dispatcher.Invoke(() => ran.Add("disposed"));

        Assert.Equal(["after"], ran);
        Assert.Null(dispatcher.StartTimer(TimeSpan.Zero, () => { }));
        Assert.Null(dispatcher.GenerateHeartBeat());
    }

    [Fact]
    public void Immediate_timers_run_their_action_on_the_timer_thread()
    {
        var time = new ManualTimeProvider();
        var dispatcher = new ImmediateThreadDispatcher(new ThreadedTimerFactory(time), new TimerHeartBeatFactory(time));

        // Time moves only through Advance, so the timer fires without any real waiting.
        dispatcher.StartTimer(TimeSpan.FromSeconds(1), () => ran.Add("timer"));
        time.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(["timer"], ran);
    }

    [Fact]
    public void Manual_runs_work_of_its_owner_thread_at_once_and_queues_other_threads_work()
    {
        // With true, the creating thread owns the dispatcher and its work skips the queue.
        var dispatcher = new ManualThreadDispatcher(true);

        dispatcher.Invoke(() => ran.Add("owner"));
        // A thread of its own: a pool thread could be the very thread that owns the dispatcher.
        var other = new Thread(() => dispatcher.Invoke(() => ran.Add("other")));
        other.Start();
        other.Join();

        Assert.Equal(["owner"], ran);
        Assert.True(dispatcher.HasQueuedActions);
        dispatcher.ProcessQueue();
        Assert.Equal(["owner", "other"], ran);
        Assert.False(dispatcher.HasQueuedActions);
    }

    [Fact]
    public void Manual_process_queue_runs_work_queued_by_running_actions_and_survives_a_thrower()
    {
        // With false, even the creating thread's work is queued, so nothing runs before
        // ProcessQueue.
        var dispatcher = new ManualThreadDispatcher(false);

        dispatcher.Invoke(() =>
        {
            ran.Add("first");
            dispatcher.Invoke(() => ran.Add("posted by first"));
            throw new InvalidOperationException("fails");
        });
        dispatcher.Invoke(() => ran.Add("second"));
        dispatcher.ProcessQueue();

        // Work posted by "first" joins the end of the queue behind "second", yet the same
        // ProcessQueue call still reaches it.
        Assert.Equal(["first", "second", "posted by first"], ran);
    }

    [Fact]
    public void Manual_never_runs_what_is_left_after_dispose()
    {
        var dispatcher = new ManualThreadDispatcher(false);

        dispatcher.Invoke(() => ran.Add("queued"));
        dispatcher.Dispose();
        dispatcher.ProcessQueue();
        dispatcher.Invoke(() => ran.Add("late"));

        Assert.Empty(ran);
    }
}
