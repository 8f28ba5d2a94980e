/*
 * Holds the common path behind the callback overloads. A shape helper adapts the callback,
 * Continue attaches it to the antecedent and settles a new source, and the task-returning shapes
 * then unwrap the inner task. The helpers that take a target build on those without one and
 * marshal the outcome into the caller's source. ErrorMode travels down unchanged and is acted on
 * only in Continue.
 */
namespace Quorvel.Core.Tasks;

public static partial class YelmTaskExtensions
{
    /// <summary>What a continuation does with a canceled or faulted antecedent.</summary>
    private enum ErrorMode
    {
        /// <summary>The callback runs whatever the antecedent's state.</summary>
        RunAlways,

        /// <summary>A cancel or fault is passed on and the callback does not run.</summary>
        Forward,

        /// <summary>As <see cref="Forward"/>, and a fault of the returned task counts as observed.</summary>
        ForwardObserved,
    }

    private static Task<TResult> Continue<TTask, TResult>(TTask task, Func<TTask, TResult> callback, ErrorMode mode)
        where TTask : Task
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(callback);
        var source = new TaskCompletionSource<TResult>();
        Attach(task, _ =>
        {
            // The mode is tested first, so under RunAlways nothing settles the source before the
            // callback has run.
            if (mode == ErrorMode.RunAlways || !TryForwardErrors(task, source))
                RunInto(source, task, callback);
            // Tested once the source is settled, so it covers a forwarded fault as well as one the
            // callback threw.
            if (mode == ErrorMode.ForwardObserved && source.Task.IsFaulted)
                ObserveException(source);
        });
        return source.Task;
    }

    /// <summary>
    /// An OperationCanceledException thrown by the callback is caught like any other, so it gives a
    /// faulted task, not a canceled one.
    /// </summary>
    private static void RunInto<TTask, TResult>(TaskCompletionSource<TResult> source, TTask task, Func<TTask, TResult> callback)
    {
        try
        {
            source.TrySetResult(callback(task));
        }
        catch (Exception e)
        {
            // The callback's own exception object, never wrapped.
            source.TrySetException(e);
        }
    }

    /// <summary>
    /// Checks for null here because the wrapper is itself never null: Continue's own check would
    /// pass and the failure would show only when the callback ran. The true is a filler result.
    /// </summary>
    private static Func<TTask, bool> AsFunction<TTask>(Action<TTask> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return task =>
        {
            action(task);
            return true;
        };
    }

    // The four callback shapes, without and with a caller's completion source.

    private static Task ActionShape<TTask>(TTask task, Action<TTask> action, ErrorMode mode) where TTask : Task =>
        Continue(task, AsFunction(action), mode);

    private static Task<TResult> FunctionShape<TTask, TResult>(TTask task, Func<TTask, TResult> function, ErrorMode mode)
        where TTask : Task =>
        Continue(task, function, mode);

    /// <summary>
    /// Continue gives a Task&lt;Task&gt; that ends as soon as the callback returns; unwrapping
    /// makes the caller wait for the inner task too.
    /// </summary>
    private static Task TaskShape<TTask>(TTask task, Func<TTask, Task> function, ErrorMode mode) where TTask : Task =>
        Continue(task, function, mode).SynchronousUnwrap();

    private static Task<TResult> TaskOfShape<TTask, TResult>(TTask task, Func<TTask, Task<TResult>> function, ErrorMode mode)
        where TTask : Task =>
        Continue(task, function, mode).SynchronousUnwrap();

    /// <summary>
    /// An action yields only the filler bool, so takeResult is false; the shapes whose callback
    /// gives a TResult pass true.
    /// </summary>
    private static Task ActionShape<TTask>(TTask task, TaskCompletionSource<bool> target, Action<TTask> action, ErrorMode mode)
        where TTask : Task =>
        MarshalInto(ActionShape(task, action, mode), target, takeResult: false);

    private static Task<TResult> FunctionShape<TTask, TResult>(
        TTask task, TaskCompletionSource<TResult> target, Func<TTask, TResult> function, ErrorMode mode)
        where TTask : Task =>
        MarshalInto(FunctionShape(task, function, mode), target, takeResult: true);

    private static Task TaskShape<TTask>(TTask task, TaskCompletionSource<bool> target, Func<TTask, Task> function, ErrorMode mode)
        where TTask : Task =>
        MarshalInto(TaskShape(task, function, mode), target, takeResult: false);

    private static Task<TResult> TaskOfShape<TTask, TResult>(
        TTask task, TaskCompletionSource<TResult> target, Func<TTask, Task<TResult>> function, ErrorMode mode)
        where TTask : Task =>
        MarshalInto(TaskOfShape(task, function, mode), target, takeResult: true);
}
