/*
 * Pins down when routines advance, wait and end, measured in frames of a headless host. A test
 * starts iterators on a behaviour, calls host.Step() once per frame and compares a log or counter
 * after it. The iterators are local functions that write to the test's own variables, so their
 * progress shows without looking into the scheduler. StartRoutine runs the code up to the first
 * yield before it returns, and the expected counts include that step.
 */
using System.Collections;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class RoutineTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so host, runner and log start fresh every
    /// time.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Host runner;
    private readonly List<string> log = [];

    public RoutineTests() => runner = host.Scene.CreateObject("runner").AddBehaviour<Host>();

    [Fact]
    public void The_first_step_runs_at_once_and_a_null_yield_waits_exactly_one_frame()
    {
        runner.StartRoutine(Steps());
        Assert.Equal(["0"], log);
        host.Step();
        Assert.Equal(["0", "1"], log);
        host.Step();
        Assert.Equal(["0", "1", "2"], log);

        IEnumerator Steps()
        {
            log.Add("0");
            yield return null;
            log.Add("1");
            yield return null;
            log.Add("2");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_that_stops_itself_in_a_step_ends_there_and_the_frame_goes_on(bool thenEnds)
    {
        var problems = new List<string>();
        host.Scene.LogSink = entry => problems.Add(entry.Message);
        // Has to be declared before the start: the first step runs inside StartRoutine, while this
        // is still null, so the iterator touches it only after its first yield.
        Routine? self = null;
        self = runner.StartRoutine(Steps());
        host.Step();
        host.Step();

        Assert.Equal(["before", "stopped"], log);
        Assert.False(self.IsRunning);
        Assert.Empty(problems);

        IEnumerator Steps()
        {
            log.Add("before");
            yield return null;
            // Stopping does not cut the running step short: the code goes on to its next yield or
            // its end, so "stopped" is logged but "after" is not.
            self!.Stop();
            log.Add("stopped");
            // Covers both ways to leave a step after the stop, ending the iterator or yielding
            // once more; neither may log a problem.
            if (thenEnds) yield break;
            yield return null;
            log.Add("after");
        }
    }

    [Fact]
    public void A_routine_started_during_a_frame_resumes_in_the_next_frame_not_the_same()
    {
        var starter = host.Scene.CreateObject("starter").AddBehaviour<StartInFrame>();
        starter.Body = () => Steps();
        // OnFrame starts the routine within this frame and "started" is logged at once; resuming
        // it in the same frame would add "resumed" too early.
        host.Step();
        Assert.Equal(["started"], log);
        host.Step();
        Assert.Equal(["started", "resumed"], log);

        IEnumerator Steps()
        {
            log.Add("started");
            yield return null;
            log.Add("resumed");
        }
    }

    [Theory]
    [InlineData(false, 1f, 10)] // 1 s of 0.1 s frames
    [InlineData(false, 0.5f, 20)] // half speed: twice the frames
    [InlineData(true, 0.5f, 10)] // real time ignores the time scale
    public void Timed_waits_follow_scaled_or_real_time(bool unscaled, float timeScale, int expectedFrames)
    {
        host.Scene.Clock.TimeScale = timeScale;
        var done = false;
        runner.StartRoutine(Body());
        var frames = 0;
        // The cap turns a wait that never ends into a failed count of 100 instead of a hang.
        while (!done && frames < 100)
        {
            // At scale 0.5 a 0.1 s frame adds 0.05 s of scaled time, so a 1 s wait takes 20
            // frames.
            host.Step(0.1);
            frames++;
        }

        Assert.Equal(expectedFrames, frames);

        IEnumerator Body()
        {
            yield return unscaled ? Wait.SecondsUnscaled(1) : Wait.Seconds(1);
            done = true;
        }
    }

    [Fact]
    public void Waits_for_a_condition_a_task_a_nested_routine_and_another_routine()
    {
        var gate = false;
        var source = new TaskCompletionSource();
        var other = runner.StartRoutine(Forever());
        runner.StartRoutine(Body());

        host.Step();
        Assert.Empty(log);
        gate = true;
        host.Step();
        Assert.Equal(["condition"], log);
        // The task is still incomplete, so this frame must not move the routine on.
        host.Step();
        Assert.Equal(["condition"], log);
        source.SetResult();
        // One frame carries the routine past the finished task and through the first step of the
        // nested routine, hence two new entries.
        host.Step();
        Assert.Equal(["condition", "task", "nested"], log);
        // The nested routine ends in this frame and its parent goes on in the same one, with no
        // extra frame between them.
        host.Step();
        Assert.Equal(["condition", "task", "nested", "nested done"], log);
        // This routine loops forever, so only the stop can release the one waiting for it: stopped
        // counts as ended.
        other.Stop();
        host.Step();
        Assert.Equal(["condition", "task", "nested", "nested done", "other ended"], log);

        IEnumerator Body()
        {
            yield return Wait.Until(() => gate);
            log.Add("condition");
            yield return source.Task;
            log.Add("task");
            yield return Nested();
            log.Add("nested done");
            yield return other;
            log.Add("other ended");
        }

        IEnumerator Nested()
        {
            log.Add("nested");
            yield return null;
        }

        IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void Stopping_a_routine_deactivating_or_destroying_its_object_stops_it()
    {
        var counts = new int[3];
        var stopped = runner.StartRoutine(Count(0));
        var second = host.Scene.CreateObject("second").AddBehaviour<Host>();
        var third = host.Scene.CreateObject("third").AddBehaviour<Host>();
        var deactivated = second.StartRoutine(Count(1));
        var destroyed = third.StartRoutine(Count(2));
        // Each slot is 1 from the start and 2 after this frame. The first two stay there, while
        // the destroyed object's routine runs once more and reaches 3.
        host.Step();

        runner.StopRoutine(stopped);
        second.Owner.SetActive(false);
        third.Owner.Destroy();
        host.Step();
        host.Step();
        // Activating the object again must not revive a routine that its deactivation ended.
        second.Owner.SetActive(true);
        host.Step();

        Assert.Equal([2, 2, 3], counts); // the destroyed one still ran in its last frame
        Assert.False(stopped.IsRunning);
        Assert.False(deactivated.IsRunning);
        Assert.False(destroyed.IsRunning);

        IEnumerator Count(int slot)
        {
            while (true)
            {
                counts[slot]++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_throwing_routine_ends_and_others_go_on()
    {
        var ran = 0;
        var failing = runner.StartRoutine(Fails());
        runner.StartRoutine(Counts());
        host.Step();
        host.Step();

        Assert.False(failing.IsRunning);
        // One step at the start plus one in each of two frames gives 3, so the exception in the
        // first frame cost the other routine nothing.
        Assert.Equal(3, ran);

        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        IEnumerator Counts()
        {
            while (true)
            {
                ran++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Adds nothing of its own; it gives the tests a concrete behaviour to start routines on.
    /// </summary>
    private sealed class Host : Behaviour;

    private sealed class StartInFrame : Behaviour
    {
        public Func<IEnumerator>? Body;

        protected internal override void OnFrame()
        {
            if (Body is null) return;
            StartRoutine(Body());
            // Cleared after the start, so later frames do not start a second routine.
            Body = null;
        }
    }
}
