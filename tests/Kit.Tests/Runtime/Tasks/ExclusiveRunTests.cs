/*
 * Checks how TaskUtil.RunExclusively queues work by key: work under one key runs in turn, while
 * different keys do not hold each other up. The keys live in static state, so the class belongs to
 * a collection that runs without parallel tests and clears that state around each test. Tests hold
 * a key busy with an unfinished TaskCompletionSource, queue more work, then complete the source
 * and look at what ran.
 */
using Quorvel.Core.Tasks;

namespace Kit.Tests.Runtime.Tasks;

[Collection(TaskUtilStateCollection.Name)]
public sealed class ExclusiveRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so this and Dispose clear the keys before and after
    /// each one; a key left busy would make later work wait or use up the limit.
    /// </summary>
    public ExclusiveRunTests() => TaskUtil.Cleanup();

    public void Dispose() => TaskUtil.Cleanup();

    [Fact]
    public void Work_of_one_key_waits_for_the_work_before_it()
    {
        var first = new TaskCompletionSource<int>();
        var secondStarted = false;

        var one = TaskUtil.RunExclusively(() => first.Task, "key");
        var two = TaskUtil.RunExclusively(() =>
        {
            secondStarted = true;
            return Task.FromResult(2);
        }, "key");
        Assert.False(secondStarted);
        first.SetResult(1);

        // The second creator has to start inside SetResult, because nothing here waits for another
        // thread.
        Assert.True(secondStarted);
        Assert.Equal(1, Finished.Result(one));
        Assert.Equal(2, Finished.Result(two));
    }

    [Fact]
    public void Different_keys_run_independently()
    {
        var pending = new TaskCompletionSource<bool>();
        TaskUtil.RunExclusively(() => pending.Task, "a");
        var otherRan = false;

        TaskUtil.RunExclusively(() =>
        {
            otherRan = true;
            return Task.CompletedTask;
        }, "b");

        Assert.True(otherRan);
    }

    [Fact]
    public void Without_an_id_the_creator_method_is_the_key()
    {
        var pending = new TaskCompletionSource<int>();
        // One delegate is kept in a local so that both calls below pass the same creator and
        // therefore share a key.
        Func<Task<int>> creator = () => pending.Task;
        var laterRan = false;

        TaskUtil.RunExclusively(creator);
        var later = TaskUtil.RunExclusively(creator).CallbackOrForwardErrors(_ => laterRan = true);
        Assert.False(laterRan);
        pending.SetResult(0);

        Assert.True(laterRan);
        Assert.True(later.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_257th_busy_key_gets_a_faulted_task_and_keys_come_back_when_their_work_ends()
    {
        var gate = new TaskCompletionSource<bool>();
        // Fills the limit with key0 to key255, all held busy by one gate.
        for (var i = 0; i < TaskUtil.MaxExclusiveTasks; i++)
            TaskUtil.RunExclusively(() => gate.Task, $"key{i}");

        var refused = TaskUtil.RunExclusively(() => Task.FromResult(1), "one too many");

        // The refusal arrives as a faulted task, not as an exception thrown from the call.
        Assert.Equal("Too many exclusive tasks are created 256", refused.Exception!.InnerException!.Message);
        gate.SetResult(true);
        // The key refused above is accepted now, since completing the gate freed the others.
        Assert.Equal(1, Finished.Result(TaskUtil.RunExclusively(() => Task.FromResult(1), "one too many")));
    }

    [Fact]
    public void A_creator_that_throws_fails_its_caller_and_the_key_goes_on()
    {
        var thrown = new InvalidOperationException("creator fault");

        // The delegate type is spelled out because a lambda that only throws gives the compiler no
        // result type to infer.
        var failed = TaskUtil.RunExclusively(new Func<Task<int>>(() => throw thrown), "key");
        var next = TaskUtil.RunExclusively(() => Task.FromResult(5), "key");

        Assert.Same(thrown, failed.Exception!.InnerException);
        Assert.Equal(5, Finished.Result(next));
    }
}

/// <summary>Tests of the task utilities' process-wide state (exclusive keys, the dispatcher factory) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TaskUtilStateCollection
{
    public const string Name = "task utilities state";
}
