/*
 * Checks one-shot timers started through `EngineThreadDispatcher`, counting in `fired` how often
 * the action ran. Time passes only through `Steps`, which plays frames of 0.1 s, so a delay turns
 * into an exact number of frames. A start from the engine thread begins waiting at once, while one
 * from another thread is queued and begins at the next frame.
 */
using Platform.Hosting;
using Quorvel.Core.EngineUtil;

namespace Kit.Tests.Runtime.EngineUtil;

public class EngineTimerTests
{
    private const double Frame = 0.1;
    private readonly HeadlessHost host = new();
    private readonly EngineThreadDispatcher dispatcher;
    private int fired;

    public EngineTimerTests()
    {
        dispatcher = new EngineThreadDispatcher(host.Scene);
    }

    [Fact]
    public void A_timer_started_on_the_engine_thread_fires_once_when_its_game_clock_delay_is_over()
    {
        // 0.3 s is three frames of 0.1 s: nothing after two, one firing on the third, and none in
        // the ten that follow.
        dispatcher.StartTimer(TimeSpan.FromSeconds(0.3), () => fired++);

        Steps(2);
        Assert.Equal(0, fired);
        Steps(1);
        Assert.Equal(1, fired);
        Steps(10);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_timer_started_from_another_thread_starts_waiting_at_the_next_frame()
    {
        EngineThreadDispatcherTests.OnOtherThread(() => dispatcher.StartTimer(TimeSpan.FromSeconds(0.3), () => fired++));

        // The first frame only takes up the queued start, so the 0.3 s delay ends on frame 4
        // instead of 3.
        Steps(3);
        Assert.Equal(0, fired);
        Steps(1);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Cancel_right_after_starting_from_another_thread_still_stops_it()
    {
        // The cancel arrives while the start is still queued, so it must also stop a wait that has
        // not begun.
        EngineThreadDispatcherTests.OnOtherThread(() => dispatcher.StartTimer(TimeSpan.FromSeconds(0.1), () => fired++)!.Cancel());

        Steps(10);

        Assert.Equal(0, fired);
    }

    [Fact]
    public void Restart_after_firing_runs_the_action_again_after_the_new_delay_and_cancel_after_firing_does_nothing()
    {
        var timer = dispatcher.StartTimer(TimeSpan.FromSeconds(0.1), () => fired++)!;
        Steps(1);
        // Cancelling a timer that has already fired must not spoil it for the restart below, which
        // waits two more frames.
        timer.Cancel();
        Assert.Equal(1, fired);

        timer.RestartWithTime(TimeSpan.FromSeconds(0.2));
        Steps(1);
        Assert.Equal(1, fired);
        Steps(1);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void Restart_before_firing_replaces_the_delay()
    {
        var timer = dispatcher.StartTimer(TimeSpan.FromSeconds(1), () => fired++)!;

        ((EngineTimer)timer).RestartWithTime(0.2f);
        Steps(2);
        Assert.Equal(1, fired);
        // Twenty frames are 2 s, well past the first delay of 1 s, so a leftover of the old wait
        // would have fired a second time.
        Steps(20);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void The_routine_heartbeat_beats_once_a_frame_until_disposed()
    {
        var beats = 0;
        // A separate heartbeat, run by a routine on the dispatcher's script; disposing it must
        // stop that routine.
        var heartBeat = new EngineHeartBeat(dispatcher.Script);
        heartBeat.HeartBeat += () => beats++;

        Steps(3);
        heartBeat.Dispose();
        Steps(3);

        Assert.Equal(3, beats);
    }

    private void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.Step(Frame);
        }
    }
}
