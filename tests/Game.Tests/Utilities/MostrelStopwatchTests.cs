/*
 * Checks the game clock by feeding it time steps and recording the whole seconds it reports to
 * subscribers. Most tests call Advance by hand on a bare MostrelStopwatch; the last one attaches
 * it to a scene object and lets a headless host's frames drive it. Recorder keeps the reported
 * seconds, while Named keeps only who was told, to show the order.
 */
using Tavrin.Utilities;

namespace Game.Tests.Utilities;

public class MostrelStopwatchTests
{
    private sealed class Recorder : IMostrelStopwatchSubscriber
    {
        public List<int> Ticks { get; } = [];

        public void Tick(int seconds) => Ticks.Add(seconds);
    }

    private readonly MostrelStopwatch clock = new();
    private readonly Recorder recorder = new();

    public MostrelStopwatchTests() => clock.AddSubscriber(recorder);

    [Fact]
    public void Ticks_once_per_new_whole_second_while_running()
    {
        // The clock has not started, so these 5 seconds are ignored and the first tick below is 1.
        clock.Advance(5f);
        clock.StartTimer();
        // The totals run 0.4, 0.8, 1.2, 2.1, 4.6, 4.7. A step that crosses several seconds reports
        // only the last, so 3 is skipped.
        foreach (var dt in new[] { 0.4f, 0.4f, 0.4f, 0.9f, 2.5f, 0.1f }) clock.Advance(dt);
        Assert.Equal([1, 2, 4], recorder.Ticks);
    }

    [Fact]
    public void Stop_restarts_from_zero_and_pause_keeps_the_time()
    {
        clock.StartTimer();
        clock.Advance(1.5f);
        clock.PauseTimer();
        clock.Advance(3f);
        clock.ResumeTimer();
        // The 3 seconds spent paused do not count: 1.5 and 0.5 make 2.
        clock.Advance(0.5f);
        clock.StopTimer();
        clock.StartTimer();
        clock.Advance(1f);
        Assert.Equal([1, 2, 1], recorder.Ticks);
    }

    [Fact]
    public void Subscribers_are_told_in_order_without_duplicate_check()
    {
        var order = new List<string>();
        var clockB = new MostrelStopwatch();
        var a = new Named("a", order);
        var b = new Named("b", order);
        clockB.AddSubscriber(a);
        clockB.AddSubscriber(b);
        clockB.AddSubscriber(a);
        // The list is a, b, a; removal takes out the first a only, which leaves b, a.
        clockB.RemoveSubscriber(a);
        clockB.StartTimer();
        clockB.Advance(1f);
        Assert.Equal(["b", "a"], order);
    }

    private sealed class Named(string name, List<string> order) : IMostrelStopwatchSubscriber
    {
        public void Tick(int seconds) => order.Add(name);
    }

    [Fact]
    public void The_tagged_clock_is_found_and_driven_by_the_frames()
    {
        var host = new Platform.Hosting.HeadlessHost();
        try
        {
            var holder = host.Scene.CreateObject("stopwatch");
            // MainStopwatch finds the clock through this tag.
            holder.Tag = MostrelStopwatch.SceneTag;
            var clock = holder.AddBehaviour<MostrelStopwatch>();
            var recorder = new Recorder();

            Assert.Same(clock, MostrelStopwatch.MainStopwatch);
            clock.AddSubscriber(recorder);
            clock.StartTimer();
            host.Advance(2.05);

            Assert.Equal([1, 2], recorder.Ticks);
        }
        finally
        {
            // Runs even when an assertion fails, so the host's scene does not stay current.
            Platform.Scenes.Scene.MakeCurrent(null);
        }
    }
}
