/*
 * Checks TaskUtil.Delay and the time-out helpers built on it. Time passes only through
 * clock.Advance, and what a timer triggers waits in the manual dispatcher until ProcessQueue, so
 * the tests can look at the state between the two steps. Work comes from TaskCompletionSource,
 * which lets a test choose whether the work or the delay wins. The clock override is static and is
 * removed in Dispose.
 */
using Kit.Tests.Support;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Kit.Tests.Runtime.Tasks;

/// <summary>Delays run on a manual clock and complete through a dispatcher the test pumps.</summary>
public sealed class DelayAndTimeoutTests : IDisposable
{
    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);
    private readonly ManualTimeProvider clock = new();
    /// <summary>
    /// With invokeOnThisThread false, posted work is queued even when it comes from the test's own
    /// thread; otherwise the checks before ProcessQueue would find delays already completed.
    /// </summary>
    private readonly ManualThreadDispatcher dispatcher = new(invokeOnThisThread: false);

    public DelayAndTimeoutTests() => TaskUtil.TimeProviderOverride = clock;

    public void Dispose()
    {
        TaskUtil.TimeProviderOverride = null;
        dispatcher.Dispose();
    }

    [Fact]
    public void A_delay_completes_only_when_the_dispatcher_runs_its_queue()
    {
        var delay = TaskUtil.Delay(Second, dispatcher);

        clock.Advance(Second);
        // The timer is due and has posted its completion, but nothing has pumped the queue yet.
        Assert.False(delay.IsCompleted);
        dispatcher.ProcessQueue();

        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_canceled_delay_is_delivered_as_canceled_through_the_dispatcher()
    {
        using var cancel = new CancellationTokenSource();
        var delay = TaskUtil.Delay(Second, cancel.Token, dispatcher);

        // A cancel takes the same route as a normal end, so code awaiting the delay resumes
        // through the dispatcher in both cases.
        cancel.Cancel();
        Assert.False(delay.IsCompleted);
        dispatcher.ProcessQueue();

        Assert.True(delay.IsCanceled);
    }

    [Fact]
    public void A_disposed_dispatcher_still_lets_the_delay_complete_on_the_timer_s_thread()
    {
        // Disposed before the delay starts, so no queue will ever be pumped. The delay must then
        // complete directly within Advance, or it would hang.
        dispatcher.Dispose();
        var delay = TaskUtil.Delay(Second, dispatcher);

        clock.Advance(Second);

        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_negative_delay_completes_at_once_instead_of_never()
    {
        // Minus one millisecond equals Timeout.InfiniteTimeSpan, which Task.Delay treats as
        // endless. Here it counts as already elapsed, so the clock is not advanced at all.
        var delay = TaskUtil.Delay(TimeSpan.FromMilliseconds(-1), dispatcher);
        dispatcher.ProcessQueue();

        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_time_out_that_elapses_first_reports_timed_out_and_cancels_the_returned_task()
    {
        var work = new TaskCompletionSource<int>();
        // The nullable flag has three states: null means that the action has not run, true that
        // time ran out, and false that the work finished first.
        bool? timedOut = null;
        var returned = work.Task.CallbackWithTimeout((_, late) => timedOut = late, Second, dispatcher);

        clock.Advance(Second);
        Assert.Null(timedOut);
        dispatcher.ProcessQueue();

        Assert.True(timedOut);
        Assert.True(returned.IsCanceled);
    }

    [Theory]
    [InlineData("done")]
    [InlineData("faulted")]
    public void A_task_that_finishes_first_stops_the_delay_and_passes_its_outcome_on(string outcome)
    {
        var work = new TaskCompletionSource<int>();
        bool? timedOut = null;
        var returned = work.Task.CallbackWithTimeout((_, late) => timedOut = late, Second, dispatcher);
        var fault = new TimeoutException("work fault");

        if (outcome == "done")
            work.SetResult(3);
        else
            work.SetException(fault);

        // No ProcessQueue call is needed: when the work finishes first, the action runs directly
        // as part of completing it.
        Assert.False(timedOut);
        // The losing delay must be canceled, or its timer would stay on the clock until the full
        // time had passed.
        Assert.Equal(0, clock.PendingTimers);
        if (outcome == "done")
            Assert.True(returned.IsCompletedSuccessfully);
        else
            Assert.Same(fault, returned.Exception!.InnerException);
    }

    [Fact]
    public void A_zero_time_out_is_a_plain_callback()
    {
        var work = new TaskCompletionSource<bool>();
        bool? timedOut = null;
        // Zero means no time limit, so even a force token that is already canceled has no effect
        // and the action waits for the work. The cast selects the overload for a plain Task.
        var returned = ((Task)work.Task).CallbackWithTimeout((_, late) => timedOut = late, TimeSpan.Zero, dispatcher, new CancellationToken(true));

        Assert.Null(timedOut);
        work.SetResult(true);

        Assert.False(timedOut);
        Assert.True(returned.IsCompletedSuccessfully);
    }

    [Fact]
    public void Canceling_the_force_token_times_out_at_once()
    {
        using var force = new CancellationTokenSource();
        bool? timedOut = null;
        var returned = ((Task)new TaskCompletionSource<bool>().Task).CallbackWithTimeout((_, late) => timedOut = late, Second, dispatcher, force.Token);

        // Forcing skips both the clock and the dispatcher: neither is moved here, yet the action
        // has run by the time Cancel returns.
        force.Cancel();

        Assert.True(timedOut);
        Assert.True(returned.IsCanceled);
    }

    [Fact]
    public void A_time_out_action_that_throws_faults_the_returned_task()
    {
        var thrown = new FormatException("action fault");
        // The work is already finished and succeeded, so the fault on the returned task can come
        // only from the action.
        var returned = Task.FromResult(1).CallbackWithTimeout((_, _) => throw thrown, Second, dispatcher);

        Assert.Same(thrown, returned.Exception!.InnerException);
    }

    [Fact]
    public void Timeout_gives_the_task_itself_or_a_cancel_when_the_delay_wins()
    {
        var quick = Task.FromResult(5);
        var slow = new TaskCompletionSource<int>().Task;

        // The outer task yields the original task, not its value, which is why the check is on
        // identity. When the delay wins, the outer task itself is canceled.
        var kept = quick.Timeout(Second, dispatcher);
        var dropped = slow.Timeout(Second, dispatcher);
        clock.Advance(Second);
        dispatcher.ProcessQueue();

        Assert.Same(quick, Finished.Result(kept));
        Assert.True(dropped.IsCanceled);
    }

    [Fact]
    public void WithTimeout_gives_none_and_cancels_the_work_when_time_runs_out()
    {
        using var workCancel = new CancellationTokenSource();
        var pending = new TaskCompletionSource<string>().Task.WithTimeout(Second, workCancel, dispatcher);

        clock.Advance(Second);
        dispatcher.ProcessQueue();

        // Running out of time is a normal result without a value, not a cancel or fault, so the
        // caller checks IsSet. The source is canceled as well to tell the work to stop.
        Assert.False(Finished.Result(pending).IsSet);
        Assert.True(workCancel.IsCancellationRequested);
    }

    [Fact]
    public void WithTimeout_gives_the_result_of_work_that_finishes_in_time()
    {
        var work = new TaskCompletionSource<string>();
        // The cancellation source is optional; null is accepted when the work cannot be stopped.
        var within = work.Task.WithTimeout(Second, null, dispatcher);

        work.SetResult("reply");

        Assert.Equal("reply", Finished.Result(within).Value);
        Assert.Equal(0, clock.PendingTimers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithTimeout_of_zero_looks_only_at_what_has_finished(bool finished)
    {
        using var workCancel = new CancellationTokenSource();
        var task = finished ? Task.FromResult("now") : new TaskCompletionSource<string>().Task;

        // The clock is not advanced and the queue not pumped, so the answer is ready at once.
        // Finished work gives its value and leaves the source alone; unfinished work gives none
        // and is canceled.
        var option = Finished.Result(task.WithTimeout(TimeSpan.Zero, workCancel, dispatcher));

        Assert.Equal(finished, option.IsSet);
        Assert.Equal(!finished, workCancel.IsCancellationRequested);
    }

    [Fact]
    public void WithTimeout_of_a_negative_span_returns_a_faulted_task()
    {
        // The bad argument is reported through the returned task, not thrown by the call, and even
        // work that has already finished does not excuse it.
        var returned = Task.FromResult(1).WithTimeout(TimeSpan.FromSeconds(-2), null, dispatcher);

        var error = Assert.IsType<ArgumentOutOfRangeException>(returned.Exception!.InnerException);
        Assert.Equal("timeout", error.ParamName);
        Assert.StartsWith("wrong timeout: -00:00:02", error.Message);
    }
}
