/*
 * Checks TaskUtil.WhenAny and TaskUtil.WhenAll against finished, pending, faulted and canceled
 * tasks. Pending inputs come from TaskCompletionSource, so the test decides the moment and order
 * of completion and needs no waiting. A separate table covers bad arguments, for both the array
 * and the enumerable overloads.
 */
using Quorvel.Core.Tasks;

namespace Kit.Tests.Runtime.Tasks;

public class CombinatorTests
{
    [Fact]
    public void WhenAny_gives_a_task_that_already_finished_at_once()
    {
        var done = Task.FromResult(2);
        var pending = new TaskCompletionSource<int>().Task;

        var first = TaskUtil.WhenAny(pending, done);

        // The result is the winning task itself, not its value. It is listed second, so a finished
        // task wins over a pending one that comes earlier.
        Assert.Same(done, Finished.Result(first));
    }

    [Fact]
    public void WhenAny_takes_a_fault_as_its_result_rather_than_faulting()
    {
        var failing = new TaskCompletionSource<int>();
        var first = TaskUtil.WhenAny(new List<Task<int>> { failing.Task, new TaskCompletionSource<int>().Task });

        failing.SetException(new InvalidOperationException("fault"));

        // The outer task succeeds and hands over the faulted one; the caller has to inspect that
        // task to see the error.
        Assert.Same(failing.Task, Finished.Result(first));
    }

    /// <summary>
    /// "ArgumentNull:" is a marker for the exception type, not a message. For WhenAny, an array
    /// holding just null counts as having no tasks, while a list holding just null is reported as
    /// containing a null value.
    /// </summary>
    public static TheoryData<string, Action> BadArguments => new()
    {
        { "ArgumentNull:", () => TaskUtil.WhenAny((Task[])null!) },
        { "The tasks argument contains no tasks.", () => TaskUtil.WhenAny(Array.Empty<Task>()) },
        { "The tasks argument contains no tasks.", () => TaskUtil.WhenAny(new Task[] { null! }) },
        { "The tasks argument contains no tasks.", () => TaskUtil.WhenAny(Enumerable.Empty<Task>()) },
        { "The tasks argument included a null value.", () => TaskUtil.WhenAny(new List<Task> { null! }) },
        { "ArgumentNull:", () => TaskUtil.WhenAll((IEnumerable<Task>)null!) },
        { "The tasks argument included a null value.", () => TaskUtil.WhenAll(new Task[] { Task.CompletedTask, null! }) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_task_lists_are_refused_with_an_error_on_tasks(string message, Action call)
    {
        // The action discards the returned task, so the error must be thrown by the call itself; a
        // faulted task would fail this assertion. ThrowsAny is needed because
        // ArgumentNullException derives from ArgumentException.
        var error = Assert.ThrowsAny<ArgumentException>(call);

        Assert.Equal("tasks", error.ParamName);
        if (message == "ArgumentNull:")
            Assert.IsType<ArgumentNullException>(error);
        else
            Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void WhenAll_of_nothing_completes_at_once_with_no_results()
    {
        Assert.True(TaskUtil.WhenAll(Array.Empty<Task>()).IsCompletedSuccessfully);
        Assert.Empty(Finished.Result(TaskUtil.WhenAll(new List<Task<string>>())));
    }

    [Fact]
    public void WhenAll_gives_the_results_in_input_order_whatever_order_they_finish_in()
    {
        var first = new TaskCompletionSource<int>();
        var second = new TaskCompletionSource<int>();
        var all = TaskUtil.WhenAll(first.Task, second.Task);

        // The second input finishes first, yet the results are 1, 2, because their places follow
        // the inputs. One open input keeps the combined task open.
        second.SetResult(2);
        Assert.False(all.IsCompleted);
        first.SetResult(1);

        Assert.Equal([1, 2], Finished.Result(all));
    }

    [Theory]
    [InlineData("faulted,canceled", "faulted")]
    [InlineData("canceled,done", "canceled")]
    [InlineData("faulted,faulted", "faulted twice")]
    [InlineData("done,done", "done")]
    public void WhenAll_prefers_faults_over_cancels_over_success(string inputs, string outcome)
    {
        // These tasks are finished before WhenAll sees them. Words other than "faulted" and
        // "canceled" give a completed task.
        var tasks = inputs.Split(',').Select(state => state switch
        {
            "faulted" => Task.FromException(new InvalidOperationException("fault")),
            "canceled" => Task.FromCanceled(new CancellationToken(true)),
            _ => Task.CompletedTask,
        }).ToList();

        var all = TaskUtil.WhenAll(tasks);

        switch (outcome)
        {
            case "faulted":
                // From one faulted and one canceled input only the fault is kept, with no extra
                // entry for the cancel.
                Assert.Single(all.Exception!.InnerExceptions);
                break;
            case "faulted twice":
                // Both faults are collected; the first does not hide the second.
                Assert.Equal(2, all.Exception!.InnerExceptions.Count);
                break;
            case "canceled":
                Assert.True(all.IsCanceled);
                break;
            default:
                Assert.True(all.IsCompletedSuccessfully);
                break;
        }
    }
}
