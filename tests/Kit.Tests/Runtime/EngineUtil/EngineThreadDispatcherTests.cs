/*
 * Checks when work handed to `EngineThreadDispatcher` runs, using the test's thread as the engine
 * thread and `host.Step` as a frame. A call from the engine thread runs inside `Invoke`; a call
 * from another thread is queued, and the next frame drains the queue in order and then beats.
 * Actions and the heartbeat write to one shared `log`, so a single list comparison proves both
 * what ran and in which order.
 */
using Platform.Hosting;
using Quorvel.Core.EngineUtil;

namespace Kit.Tests.Runtime.EngineUtil;

public class EngineThreadDispatcherTests
{
    private readonly HeadlessHost host = new();
    private readonly EngineThreadDispatcher dispatcher;
    private readonly List<string> log = [];

    public EngineThreadDispatcherTests()
    {
        // Built on the test's thread, which thereby counts as the engine thread. The heartbeat is
        // logged from the start, so later lists also show where the beat falls within a frame.
        dispatcher = new EngineThreadDispatcher(host.Scene);
        dispatcher.GenerateHeartBeat()!.HeartBeat += () => log.Add("beat");
    }

    [Fact]
    public void Work_from_the_engine_thread_runs_at_once_and_work_from_others_on_the_next_frame_in_order()
    {
        dispatcher.Invoke(() => log.Add("inline"));
        Assert.Equal(["inline"], log);

        OnOtherThread(() =>
        {
            dispatcher.Invoke(() => log.Add("other 1"));
            dispatcher.Invoke(() => log.Add("other 2"));
        });
        Assert.Equal(["inline"], log);

        host.Step();
        Assert.Equal(["inline", "other 1", "other 2", "beat"], log);
    }

    [Fact]
    public void A_throwing_action_is_dropped_and_the_next_action_and_the_heartbeat_still_run_that_frame()
    {
        OnOtherThread(() =>
        {
            dispatcher.Invoke(() => throw new InvalidOperationException("fails"));
            // A null action must not stop the queue either: the action after it still has to run.
            dispatcher.Invoke(null!);
            dispatcher.Invoke(() => log.Add("next"));
        });
        // This one runs inline, so its exception would surface here and fail the test if `Invoke`
        // let it through.
        dispatcher.Invoke(() => throw new InvalidOperationException("inline fails"));

        host.Step();

        Assert.Equal(["next", "beat"], log);
    }

    [Fact]
    public void The_heartbeat_is_pumped_once_every_frame_and_is_the_same_instance_on_every_call()
    {
        host.Step();
        host.Step();
        host.Step();

        Assert.Equal(3, log.Count(e => e == "beat"));
        Assert.Same(dispatcher.GenerateHeartBeat(), dispatcher.GenerateHeartBeat());
    }

    [Fact]
    public void Work_queued_from_another_thread_while_the_frame_runs_waits_for_the_next_frame()
    {
        dispatcher.Invoke(() => { });
        // While the frame runs this action, a second thread queues more work and is joined. That
        // would never return if the dispatcher held a lock on its queue while running actions. The
        // new entry waits a frame, whereas the nested call is already on the engine thread and
        // runs inline, ahead of the beat.
        OnOtherThread(() => dispatcher.Invoke(() =>
        {
            log.Add("frame 1");
            OnOtherThread(() => dispatcher.Invoke(() => log.Add("frame 2")));
            dispatcher.Invoke(() => log.Add("nested at once"));
        }));

        host.Step();
        Assert.Equal(["frame 1", "nested at once", "beat"], log);
        host.Step();
        Assert.Equal(["frame 1", "nested at once", "beat", "frame 2", "beat"], log);
    }

    [Fact]
    public void Clearing_the_engine_thread_makes_every_call_queue()
    {
        // With the mark cleared, even the thread that built the dispatcher is treated as a foreign
        // one.
        dispatcher.Script.IsEngineThread = false;

        dispatcher.Invoke(() => log.Add("queued"));
        Assert.Empty(log);
        host.Step();
        Assert.Equal(["queued", "beat"], log);
    }

    [Fact]
    public void The_dispatcher_object_is_hidden_and_kept_across_scene_loads()
    {
        var owner = dispatcher.Script.Owner;

        Assert.Equal(EngineThreadDispatcher.ObjectName, owner.Name);
        Assert.True(owner.IsHidden);
        Assert.True(owner.KeepAcrossLoads);
        Assert.DoesNotContain(owner, host.Scene.Roots);
    }

    [Fact]
    public void After_dispose_nothing_runs_timers_stop_and_the_object_is_gone()
    {
        var fired = 0;
        dispatcher.StartTimer(TimeSpan.FromSeconds(0.1), () => fired++);
        // Still in the queue when the dispatcher is disposed, so disposal has to drop it.
        OnOtherThread(() => dispatcher.Invoke(() => log.Add("queued before dispose")));

        dispatcher.Dispose();
        // A second `Dispose` must do nothing.
        dispatcher.Dispose();
        dispatcher.Invoke(() => log.Add("after dispose"));
        host.Advance(1);

        // The heartbeat logs here too, so the empty list also proves that no beat came after
        // disposal.
        Assert.Empty(log);
        Assert.Equal(0, fired);
        Assert.Null(dispatcher.StartTimer(TimeSpan.Zero, () => fired++));
        Assert.Null(dispatcher.GenerateHeartBeat());
        Assert.True(dispatcher.Script.IsDestroyed);
    }

    /// <summary>
    /// Joins before returning, so the call has been queued by the time the test goes on and thread
    /// timing cannot change the result. The action must not throw: an unhandled exception on this
    /// thread would end the test process.
    /// </summary>
    internal static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }
}
