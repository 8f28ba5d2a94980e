/*
 * Checks where frame systems run relative to behaviours, and how the frame clock counts time. Both
 * tests drive a HeadlessHost with Step; the first reads the order from CallLog, the second reads
 * the scene's clock directly.
 */
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class FrameSystemTests
{
    public FrameSystemTests() => CallLog.Reset();

    [Fact]
    public void Systems_run_before_or_after_behaviours_by_order_and_stop_when_removed()
    {
        var host = new HeadlessHost();
        host.Scene.CreateObject("b").AddBehaviour<Recorder>();
        host.Step();
        CallLog.Reset();
        var late = new Named("late");
        // Added in a mixed order on purpose: the order number decides, not the time of adding. A
        // negative one runs before the behaviours, 0 and above after them.
        host.Scene.AddSystem(late, order: 10);
        host.Scene.AddSystem(new Named("tween"), order: 0);
        host.Scene.AddSystem(new Named("early"), order: -1);

        host.Step();
        host.Scene.RemoveSystem(late);
        host.Step();

        // Counting starts at 2 because a step ran before the systems were added.
        Assert.Equal(["early@2", "b:Frame", "tween@2", "late@2", "early@3", "b:Frame", "tween@3"], CallLog.Entries);
    }

    [Fact]
    public void The_clock_gives_scaled_and_real_time_of_each_frame()
    {
        var host = new HeadlessHost();
        var clock = host.Scene.Clock;
        host.Step(0.5);
        clock.TimeScale = 0.5f;
        host.Step(0.5);

        Assert.Equal(2, clock.FrameCount);
        Assert.Equal(1.0, clock.UnscaledTime, 9);
        // The first frame counts in full and the second at half speed: 0.5 + 0.5 * 0.5 = 0.75.
        // Real time stays at 1.0.
        Assert.Equal(0.75, clock.Time, 9);
        Assert.Equal(0.25f, clock.DeltaTime);
        Assert.Equal(0.5f, clock.UnscaledDeltaTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = -1);
        // A step length that is not a number is refused, as is a negative time scale.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Step(double.NaN));
    }

    private sealed class Named(string name) : IFrameSystem
    {
        public void RunFrame(FrameClock clock) => CallLog.Add($"{name}@{clock.FrameCount}");
    }
}
