/*
 * Checks the extension methods that attach a callback to a task and return a new task for the
 * outcome. The forwarding forms skip the callback when the antecedent was canceled or faulted and
 * pass that state on, while the plain Callback form runs it in each case. A table crosses three
 * antecedent states with seven overload shapes, using one helper to build the antecedent and
 * another to check the returned task. Further tests cover throwing callbacks, threads, targets
 * that the caller supplies, and MarshalResults.
 */
using Quorvel.Core.Tasks;

namespace Kit.Tests.Runtime.Tasks;

public class ContinuationTests
{
    /// <summary>
    /// One shared instance, so tests can use Assert.Same to prove that the very same exception was
    /// passed on.
    /// </summary>
    private static readonly InvalidOperationException Fault = new("antecedent fault");

    public static TheoryData<string> States => ["done", "canceled", "faulted"];

    /// <summary>
    /// The task is already finished when returned, and its result of 7 shows up in the expected
    /// values below.
    /// </summary>
    private static Task<int> Antecedent(string state) => state switch
    {
        "done" => Task.FromResult(7),
        "canceled" => Task.FromCanceled<int>(new CancellationToken(true)),
        _ => Task.FromException<int>(Fault),
    };

    /// <summary>
    /// A null expected result means that the shape has no value to compare. Dynamic access is
    /// needed because Result exists on Task&lt;T&gt; and not on the Task parameter.
    /// </summary>
    private static void AssertForwarded(string state, Task returned, object? expectedResult)
    {
        switch (state)
        {
            case "canceled":
                Assert.True(returned.IsCanceled);
                break;
            case "faulted":
                Assert.Same(Fault, returned.Exception!.InnerException);
                // Exactly one inner exception shows that the fault was not wrapped in a further
                // AggregateException on its way.
                Assert.Single(returned.Exception.InnerExceptions);
                break;
            default:
                Assert.True(returned.IsCompletedSuccessfully);
                if (expectedResult is not null)
                    Assert.Equal(expectedResult, ((dynamic)returned).Result);
                break;
        }
    }

    /// <summary>
    /// Three states times seven shapes give 21 cases.
    /// </summary>
    public static TheoryData<string, string> StatesAndShapes()
    {
        var data = new TheoryData<string, string>();
        foreach (var state in new[] { "done", "canceled", "faulted" })
        {
            foreach (var shape in new[] { "action", "function", "task", "task of", "untyped function", "target", "untyped target" })
                data.Add(state, shape);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(StatesAndShapes))]
    public void Forwarding_runs_the_callback_only_after_a_completion_and_passes_errors_on(string state, string shape)
    {
        var calls = 0;
        var antecedent = Antecedent(state);
        Task untyped = antecedent;
        // Each callback raises the counter once, and some expected values include it: for
        // "function" the counter becomes 1 and 1 + 7 is 8, and "task of" gives "1:7". The last
        // shape has no value of its own, so its bool target ends with false.
        var (returned, expected) = shape switch
        {
            "action" => (antecedent.CallbackOrForwardErrors(t => { calls++; }), (object?)null),
            "function" => (antecedent.CallbackOrForwardErrors(t => ++calls + t.Result), 8),
            "task" => (antecedent.CallbackOrForwardErrors(t => { calls++; return Task.CompletedTask; }), null),
            "task of" => (antecedent.CallbackOrForwardErrors(t => Task.FromResult($"{++calls}:{t.Result}")), "1:7"),
            "untyped function" => (untyped.CallbackOrForwardErrors(_ => ++calls), 1),
            "target" => (antecedent.CallbackOrForwardErrors(new TaskCompletionSource<string>(), t => $"{++calls}"), "1"),
            _ => (untyped.CallbackAndForwardErrors(new TaskCompletionSource<bool>(), _ => { calls++; }), (object?)false),
        };

        // The antecedent had finished, so the helper's work is done before it returns.
        Assert.True(returned.IsCompleted);
        // An antecedent that was canceled or faulted must leave the counter at 0.
        Assert.Equal(state == "done" ? 1 : 0, calls);
        AssertForwarded(state, returned, expected);
    }

    [Theory]
    [MemberData(nameof(States))]
    public void Callback_runs_on_every_outcome_and_succeeds_when_the_callback_returns(string state)
    {
        var seen = new List<TaskStatus>();

        var returned = Antecedent(state).Callback(t => seen.Add(t.Status));

        // The returned task reports on the callback, not on the antecedent, so it succeeds even
        // after a fault.
        Assert.True(returned.IsCompletedSuccessfully);
        Assert.Single(seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_callback_that_throws_faults_the_returned_task_with_that_exception(bool forwarding)
    {
        var thrown = new FormatException("callback fault");
        var antecedent = Task.FromResult(1);

        // The explicit Func type fixes the result type, which cannot be inferred from a lambda
        // that only throws.
        var returned = forwarding
            ? antecedent.CallbackOrForwardErrors(new Func<Task<int>, int>(_ => throw thrown))
            : antecedent.Callback(new Func<Task<int>, int>(_ => throw thrown));

        Assert.Same(thrown, returned.Exception!.InnerException);
    }

    [Fact]
    public void A_pending_antecedent_runs_the_callback_on_the_thread_that_completes_it()
    {
        var antecedent = new TaskCompletionSource<int>();
        int? callbackThread = null;
        var returned = antecedent.Task.CallbackOrForwardErrors(t => callbackThread = Environment.CurrentManagedThreadId);
        Assert.Null(callbackThread);

        // The callback runs inside SetResult, on the completing thread. Join ends that thread
        // before its id is compared, so the read needs no further synchronization.
        var completer = new Thread(() => antecedent.SetResult(1));
        completer.Start();
        completer.Join();

        Assert.Equal(completer.ManagedThreadId, callbackThread);
        Assert.True(returned.IsCompletedSuccessfully);
    }

    [Fact]
    public void An_unwrapping_callback_that_returns_a_canceled_task_gives_a_canceled_task()
    {
        // The callback itself returns normally; the cancel comes from the inner task, whose state
        // becomes that of the returned task.
        var returned = Task.FromResult(1).CallbackOrForwardErrors(_ => Task.FromCanceled<int>(new CancellationToken(true)));

        Assert.True(returned.IsCanceled);
    }

    [Fact]
    public void A_target_that_already_finished_is_left_alone()
    {
        var target = new TaskCompletionSource<int>();
        // The target already holds 99, so the callback's result of 1 is dropped without an
        // exception, and the caller still gets the target's own task.
        target.SetResult(99);

        var returned = Task.FromResult(1).CallbackOrForwardErrors(target, t => t.Result);

        Assert.Same(target.Task, returned);
        Assert.Equal(99, Finished.Result(target.Task));
    }

    [Fact]
    public void Marshalling_an_unfinished_task_is_refused()
    {
        var target = new TaskCompletionSource<int>();

        var error = Assert.Throws<InvalidOperationException>(() => target.MarshalResults(new TaskCompletionSource<int>().Task));

        Assert.Equal("The source task was not completed", error.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Marshalling_copies_a_result_only_from_a_task_of_the_same_type(bool sameType)
    {
        var target = new TaskCompletionSource<int>();

        // Both branches convert to plain Task, so the type is checked at run time. The string "5"
        // is not parsed: the target completes successfully with the default 0.
        target.MarshalResults(sameType ? Task.FromResult(5) : Task.FromResult("5"));

        Assert.Equal(sameType ? 5 : 0, Finished.Result(target.Task));
    }

    [Fact]
    public void Logging_forms_pass_faults_on_and_mark_them_observed()
    {
        // Both forms return a task that carries the same exception object, so logging does not
        // swallow the fault. The callback's 1 never becomes a result here.
        var returned = Antecedent("faulted").CallbackOrLogErrors(Quorvel.Core.YelmLogger.Log<ContinuationTests>.Instance, "ignored", _ => 1);
        var mirrored = Antecedent("faulted").LogIfAnyErrors(Quorvel.Core.YelmLogger.Log<ContinuationTests>.Instance, "ignored");

        Assert.Same(Fault, returned.Exception!.InnerException);
        Assert.Same(Fault, mirrored.Exception!.InnerException);
    }
}
