/*
 * Plays engine routines by hand through `EngineTaskUtil` and checks how each settles the task that
 * stands for it: completed, faulted, cancelled or refused. A routine is advanced once inside the
 * call that starts it and then once per `host.Step`, so an iterator with n plain yields ends on
 * frame n. `Wait.Seconds` follows the frame time given to `Step`, while the time-out of a waiting
 * routine follows the `now` field. The registry, runner and clock are static, so both construction
 * and disposal reset them.
 */
using System.Collections;
using Kit.Tests.Core;
using Platform.Hosting;
using Platform.Scenes;
using Quorvel.Core.Tasks;

namespace Kit.Tests.Runtime.EngineTasks;

/// <summary>
/// The registry, runner and clock belong to the process; xUnit runs the tests of one collection one
/// after another, so they do not disturb each other's state.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class EngineTaskUtilTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private DateTime now = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private int steps;

    /// <summary>
    /// xUnit builds a new instance for each test, which resets `steps` and `now` but not the static
    /// registry, hence the `Cleanup`. The clock lambda reads the field on each call, so a test
    /// moves time just by changing `now`.
    /// </summary>
    public EngineTaskUtilTests()
    {
        EngineTaskUtil.Cleanup();
        EngineTaskUtil.Clock = () => now;
    }

    public void Dispose()
    {
        EngineTaskUtil.Cleanup();
        EngineTaskUtil.Clock = Quorvel.Core.Util.TimeUtil.CurrentDateTime;
    }

    [Fact]
    public void A_routine_that_yields_three_times_completes_its_task_on_the_fourth_step()
    {
        var task = EngineTaskUtil.RunEngineRoutine(Yields(3));

        // The starting call made step 1. These two frames make steps 2 and 3, and the third frame
        // runs past the loop for step 4, which ends the iterator.
        host.Step();
        host.Step();
        Assert.False(task.IsCompleted);
        host.Step();

        Assert.Equal(TaskStatus.RanToCompletion, task.Status);
        Assert.Equal(4, steps);
        Assert.Equal(0, EngineTaskUtil.RegisteredRoutines);
    }

    [Fact]
    public void The_routine_waits_are_applied_by_the_engine()
    {
        var task = EngineTaskUtil.RunEngineRoutine(WaitsSeconds(0.5));

        // Four frames add up to 0.4 s, short of the 0.5 s wait; the fifth reaches it.
        for (var i = 0; i < 4; i++)
        {
            host.Step(0.1);
        }

        Assert.False(task.IsCompleted);
        host.Step(0.1);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_routine_that_throws_faults_its_task_with_that_exception_and_is_unregistered()
    {
        var task = EngineTaskUtil.RunEngineRoutine(ThrowsOnSecondStep());

        host.Step();

        Assert.Equal("second step", Assert.IsType<InvalidOperationException>(task.Exception!.InnerException).Message);
        Assert.Equal(0, EngineTaskUtil.RegisteredRoutines);
    }

    [Fact]
    public void A_failure_inside_a_nested_routine_still_faults_the_task()
    {
        var task = EngineTaskUtil.RunEngineRoutine(Nests(ThrowsOnSecondStep()));

        // The first frame brings the outer iterator to `yield return inner`; the inner one must
        // then be advanced twice before the second frame ends, or its exception would not have
        // been raised yet.
        host.Step();
        host.Step();

        Assert.True(task.IsFaulted);
    }

    [Fact]
    public void Canceling_while_it_waits_cancels_the_task_at_once_and_the_routine_is_not_advanced_again()
    {
        using var cancel = new CancellationTokenSource();
        var task = EngineTaskUtil.RunEngineRoutine(Yields(10), cancel.Token);
        host.Step();

        cancel.Cancel();
        Assert.True(task.IsCanceled);
        host.Step();
        host.Step();

        // One step came from the start and one from the frame before the cancel; the two frames
        // after it add nothing.
        Assert.Equal(2, steps);
        Assert.Equal(0, EngineTaskUtil.RegisteredRoutines);
    }

    [Fact]
    public void At_the_cap_a_routine_is_refused_with_a_faulted_task_until_one_ends()
    {
        using var cancel = new CancellationTokenSource();
        var running = Enumerable.Range(0, EngineTaskUtil.MaxEngineRoutines)
            .Select(i => EngineTaskUtil.RunEngineRoutine(i == 0 ? Yields(1) : Yields(1000), cancel.Token))
            .ToList();

        // `Yields(0)` would count a step on its first advance, so the step total below, one per
        // accepted routine, proves that the refused iterator was not touched.
        var refused = EngineTaskUtil.RunEngineRoutine(Yields(0));
        Assert.Equal("Too many Engine routines are created.", refused.Exception!.InnerException!.Message);
        Assert.Null(EngineTaskUtil.ToEngineRoutine(Task.CompletedTask));
        Assert.Equal(EngineTaskUtil.MaxEngineRoutines, steps);

        host.Step();
        Assert.True(running[0].IsCompletedSuccessfully);
        // The frame ended routine 0 and freed its place. This routine carries no token, so the
        // cancel below does not reach it and `Dispose` clears it.
        Assert.False(EngineTaskUtil.RunEngineRoutine(Yields(5)).IsFaulted);
        cancel.Cancel();
    }

    [Fact]
    public void A_waiting_routine_ends_when_its_task_finishes_or_its_time_out_passes()
    {
        var done = EngineTaskUtil.ToEngineRoutine(Task.CompletedTask)!;
        var pending = new TaskCompletionSource();
        var waiting = EngineTaskUtil.ToEngineRoutine(pending.Task)!;
        var timingOut = EngineTaskUtil.ToEngineRoutine(new TaskCompletionSource().Task, TimeSpan.FromSeconds(2))!;

        Assert.False(done.IsRunning);
        // Exactly 2 s is not yet past the limit, so the routine still runs; the extra millisecond
        // below is what ends it.
        now += TimeSpan.FromSeconds(2);
        host.Step();
        Assert.True(waiting.IsRunning);
        Assert.True(timingOut.IsRunning);

        pending.SetResult();
        now += TimeSpan.FromMilliseconds(1);
        host.Step();
        Assert.False(waiting.IsRunning);
        Assert.False(timingOut.IsRunning);
        Assert.Equal(0, EngineTaskUtil.RegisteredRoutines);
    }

    [Fact]
    public void Pumping_advances_registered_routines_without_a_frame()
    {
        var pending = new TaskCompletionSource();
        var waiting = EngineTaskUtil.ToEngineRoutineInternal(pending.Task);
        Assert.NotNull(waiting);

        // A pump with the task still pending must leave the routine registered; only the pump
        // after `SetResult` lets it see the finished task and end.
        EngineTaskUtil.PumpEngineRoutines();
        Assert.Equal(1, EngineTaskUtil.RegisteredRoutines);
        pending.SetResult();
        EngineTaskUtil.PumpEngineRoutines();

        Assert.Equal(0, EngineTaskUtil.RegisteredRoutines);
    }

    [Fact]
    public void The_runner_is_one_hidden_object_made_again_after_cleanup()
    {
        var runner = (EngineTaskRunnerComponent)EngineTaskUtil.Runner;

        Assert.Same(runner, EngineTaskUtil.Runner);
        Assert.Equal(EngineTaskRunnerComponent.ObjectName, runner.Owner.Name);
        Assert.True(runner.Owner.IsHidden && runner.Owner.KeepAcrossLoads);

        var task = EngineTaskUtil.RunEngineRoutine(Yields(5));
        EngineTaskUtil.Cleanup();
        host.Step();

        Assert.True(runner.IsDestroyed);
        // `Cleanup` drops the routine without settling its task, so code awaiting that task is not
        // resumed by it.
        Assert.False(task.IsCompleted);
        Assert.NotSame(runner, EngineTaskUtil.Runner);
    }

    private IEnumerator Yields(int count)
    {
        for (var i = 0; i < count; i++)
        {
            steps++;
            yield return null;
        }

        steps++;
    }

    private static IEnumerator WaitsSeconds(double seconds)
    {
        yield return Wait.Seconds(seconds);
    }

    private static IEnumerator ThrowsOnSecondStep()
    {
        yield return null;
        throw new InvalidOperationException("second step");
    }

    private static IEnumerator Nests(IEnumerator inner)
    {
        yield return null;
        yield return inner;
        yield return null;
    }
}
