/*
 * Chains work that should run only after success, by passing ErrorMode.Forward to the shape
 * helpers. The callback's type picks the helper: an action, a function, a function returning a
 * task, or one returning a task with a value; a completion source argument picks the variant that
 * also marshals the outcome into it. In a chain of three calls whose first antecedent faults, none
 * of the three callbacks runs and the last task carries that fault, so one check at the end is
 * enough.
 */
namespace Quorvel.Core.Tasks;

public static partial class YelmTaskExtensions
{
    // A canceled antecedent gives a canceled task and a faulted one its first inner exception;
    // the callback runs only after a completion, and its value or exception is the outcome.

    public static Task CallbackOrForwardErrors(this Task task, Action<Task> ranToCompletionAction) =>
        ActionShape(task, ranToCompletionAction, ErrorMode.Forward);

    public static Task<TResult> CallbackOrForwardErrors<TResult>(this Task task, Func<Task, TResult> ranToCompletionFunction) =>
        FunctionShape(task, ranToCompletionFunction, ErrorMode.Forward);

    /// <summary>
    /// The inner task is unwrapped, so a further call chained on the returned task waits for the
    /// work the callback started, not just for the callback to return.
    /// </summary>
    public static Task CallbackOrForwardErrors(this Task task, Func<Task, Task> ranToCompletionFunction) =>
        TaskShape(task, ranToCompletionFunction, ErrorMode.Forward);

    public static Task<TResult> CallbackOrForwardErrors<TResult>(this Task task, Func<Task, Task<TResult>> ranToCompletionFunction) =>
        TaskOfShape(task, ranToCompletionFunction, ErrorMode.Forward);

    /// <summary>
    /// Goes through the shape without a target first and marshals its outcome afterwards, so a
    /// forwarded cancel or fault takes the same route to the target as a completion does.
    /// </summary>
    public static Task CallbackOrForwardErrors(this Task task, TaskCompletionSource<bool> targetCompletionSource, Action<Task> ranToCompletionAction) =>
        ActionShape(task, targetCompletionSource, ranToCompletionAction, ErrorMode.Forward);

    public static Task<TResult> CallbackOrForwardErrors<TResult>(this Task task, TaskCompletionSource<TResult> targetCompletionSource, Func<Task, TResult> ranToCompletionFunction) =>
        FunctionShape(task, targetCompletionSource, ranToCompletionFunction, ErrorMode.Forward);

    public static Task CallbackOrForwardErrors(this Task task, TaskCompletionSource<bool> targetCompletionSource, Func<Task, Task> ranToCompletionFunction) =>
        TaskShape(task, targetCompletionSource, ranToCompletionFunction, ErrorMode.Forward);

    /// <summary>
    /// Two steps must end before the target is settled: the antecedent, then the task the callback
    /// returned, whose value is the one taken.
    /// </summary>
    public static Task<TResult> CallbackOrForwardErrors<TResult>(this Task task, TaskCompletionSource<TResult> targetCompletionSource, Func<Task, Task<TResult>> ranToCompletionFunction) =>
        TaskOfShape(task, targetCompletionSource, ranToCompletionFunction, ErrorMode.Forward);

    public static Task CallbackOrForwardErrors<T>(this Task<T> task, Action<Task<T>> ranToCompletionAction) =>
        ActionShape(task, ranToCompletionAction, ErrorMode.Forward);

    /// <summary>
    /// The callback gets the antecedent itself rather than its value, and can read Result at once
    /// because it has run to completion by then.
    /// </summary>
    public static Task<TResult> CallbackOrForwardErrors<T, TResult>(this Task<T> task, Func<Task<T>, TResult> ranToCompletionFunction) =>
        FunctionShape(task, ranToCompletionFunction, ErrorMode.Forward);

    public static Task CallbackOrForwardErrors<T>(this Task<T> task, Func<Task<T>, Task> ranToCompletionFunction) =>
        TaskShape(task, ranToCompletionFunction, ErrorMode.Forward);

    public static Task<TResult> CallbackOrForwardErrors<T, TResult>(this Task<T> task, Func<Task<T>, Task<TResult>> ranToCompletionFunction) =>
        TaskOfShape(task, ranToCompletionFunction, ErrorMode.Forward);

    public static Task CallbackOrForwardErrors<T>(this Task<T> task, TaskCompletionSource<bool> targetCompletionSource, Action<Task<T>> ranToCompletionAction) =>
        ActionShape(task, targetCompletionSource, ranToCompletionAction, ErrorMode.Forward);

    public static Task<TResult> CallbackOrForwardErrors<T, TResult>(this Task<T> task, TaskCompletionSource<TResult> targetCompletionSource, Func<Task<T>, TResult> ranToCompletionFunction) =>
        FunctionShape(task, targetCompletionSource, ranToCompletionFunction, ErrorMode.Forward);

    /// <summary>
    /// The bool target signals the end of the callback's task; neither T nor any other value is
    /// passed on through it.
    /// </summary>
    public static Task CallbackOrForwardErrors<T>(this Task<T> task, TaskCompletionSource<bool> targetCompletionSource, Func<Task<T>, Task> ranToCompletionFunction) =>
        TaskShape(task, targetCompletionSource, ranToCompletionFunction, ErrorMode.Forward);

    public static Task<TResult> CallbackOrForwardErrors<T, TResult>(this Task<T> task, TaskCompletionSource<TResult> targetCompletionSource, Func<Task<T>, Task<TResult>> ranToCompletionFunction) =>
        TaskOfShape(task, targetCompletionSource, ranToCompletionFunction, ErrorMode.Forward);
}
