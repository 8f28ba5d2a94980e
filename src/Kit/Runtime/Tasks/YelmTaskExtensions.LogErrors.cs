/*
 * Chains callbacks that run only after success, for callers that may drop the returned task. The
 * overloads match those of CallbackOrForwardErrors in callback and target types, but pass
 * ErrorMode.ForwardObserved, so Continue also marks a fault of the task it makes as observed.
 * Observed does not mean swallowed: the fault still reaches whoever awaits the returned task.
 * Neither the logger nor the text is read here, so they have no effect on the outcome and null
 * does no harm in either.
 */
using Quorvel.Core.YelmLogger;

namespace Quorvel.Core.Tasks;

public static partial class YelmTaskExtensions
{
    // As CallbackOrForwardErrors, and a fault of the returned task is marked observed. The logger and
    // text are accepted for the callers' sake; the kit's log calls produce no output in this build.

    public static Task CallbackOrLogErrors(this Task task, LoggerBase logger, string loggedIfErrors, Action<Task> ranToCompletionAction) =>
        ActionShape(task, ranToCompletionAction, ErrorMode.ForwardObserved);

    /// <summary>
    /// On a cancel or fault the function is skipped and no substitute value is made up: the
    /// returned task has no result, and awaiting it throws.
    /// </summary>
    public static Task<TResult> CallbackOrLogErrors<TResult>(this Task task, LoggerBase logger, string loggedIfErrors, Func<Task, TResult> ranToCompletionFunction) =>
        FunctionShape(task, ranToCompletionFunction, ErrorMode.ForwardObserved);

    /// <summary>
    /// Unwrapped like the other task-returning shapes, so the returned task ends with the
    /// callback's inner task.
    /// </summary>
    public static Task CallbackOrLogErrors(this Task task, LoggerBase logger, string loggedIfErrors, Func<Task, Task> ranToCompletionFunction) =>
        TaskShape(task, ranToCompletionFunction, ErrorMode.ForwardObserved);

    public static Task<TResult> CallbackOrLogErrors<TResult>(this Task task, LoggerBase logger, string loggedIfErrors, Func<Task, Task<TResult>> ranToCompletionFunction) =>
        TaskOfShape(task, ranToCompletionFunction, ErrorMode.ForwardObserved);

    /// <summary>
    /// The target stands before the callback here, after the logger and text; its bool carries no
    /// value of the action's, only the end of the work.
    /// </summary>
    public static Task CallbackOrLogErrors(this Task task, LoggerBase logger, string loggedIfErrors, TaskCompletionSource<bool> targetCompletionSource, Action<Task> ranToCompletionAction) =>
        ActionShape(task, targetCompletionSource, ranToCompletionAction, ErrorMode.ForwardObserved);

    public static Task<TResult> CallbackOrLogErrors<TResult>(this Task task, LoggerBase logger, string loggedIfErrors, TaskCompletionSource<TResult> targetCompletionSource, Func<Task, TResult> ranToCompletionFunction) =>
        FunctionShape(task, targetCompletionSource, ranToCompletionFunction, ErrorMode.ForwardObserved);

    public static Task CallbackOrLogErrors(this Task task, LoggerBase logger, string loggedIfErrors, TaskCompletionSource<bool> targetCompletionSource, Func<Task, Task> ranToCompletionFunction) =>
        TaskShape(task, targetCompletionSource, ranToCompletionFunction, ErrorMode.ForwardObserved);

    /// <summary>
    /// The value of the callback's inner task, not that task itself, is what the target receives,
    /// which is why the target is typed TResult.
    /// </summary>
    public static Task<TResult> CallbackOrLogErrors<TResult>(this Task task, LoggerBase logger, string loggedIfErrors, TaskCompletionSource<TResult> targetCompletionSource, Func<Task, Task<TResult>> ranToCompletionFunction) =>
        TaskOfShape(task, targetCompletionSource, ranToCompletionFunction, ErrorMode.ForwardObserved);

    public static Task CallbackOrLogErrors<T>(this Task<T> task, LoggerBase logger, string loggedIfErrors, Action<Task<T>> ranToCompletionAction) =>
        ActionShape(task, ranToCompletionAction, ErrorMode.ForwardObserved);

    /// <summary>
    /// An exception thrown by the function is treated like a forwarded one: it faults the returned
    /// task as the same object and is then marked observed.
    /// </summary>
    public static Task<TResult> CallbackOrLogErrors<T, TResult>(this Task<T> task, LoggerBase logger, string loggedIfErrors, Func<Task<T>, TResult> ranToCompletionFunction) =>
        FunctionShape(task, ranToCompletionFunction, ErrorMode.ForwardObserved);

    public static Task CallbackOrLogErrors<T>(this Task<T> task, LoggerBase logger, string loggedIfErrors, Func<Task<T>, Task> ranToCompletionFunction) =>
        TaskShape(task, ranToCompletionFunction, ErrorMode.ForwardObserved);

    /// <summary>
    /// With a Task&lt;int&gt; antecedent and a callback returning Task&lt;string&gt;, T is int,
    /// TResult is string and the caller gets a Task&lt;string&gt; rather than a nested task.
    /// </summary>
    public static Task<TResult> CallbackOrLogErrors<T, TResult>(this Task<T> task, LoggerBase logger, string loggedIfErrors, Func<Task<T>, Task<TResult>> ranToCompletionFunction) =>
        TaskOfShape(task, ranToCompletionFunction, ErrorMode.ForwardObserved);

    public static Task CallbackOrLogErrors<T>(this Task<T> task, LoggerBase logger, string loggedIfErrors, TaskCompletionSource<bool> targetCompletionSource, Action<Task<T>> ranToCompletionAction) =>
        ActionShape(task, targetCompletionSource, ranToCompletionAction, ErrorMode.ForwardObserved);

    public static Task<TResult> CallbackOrLogErrors<T, TResult>(this Task<T> task, LoggerBase logger, string loggedIfErrors, TaskCompletionSource<TResult> targetCompletionSource, Func<Task<T>, TResult> ranToCompletionFunction) =>
        FunctionShape(task, targetCompletionSource, ranToCompletionFunction, ErrorMode.ForwardObserved);

    public static Task CallbackOrLogErrors<T>(this Task<T> task, LoggerBase logger, string loggedIfErrors, TaskCompletionSource<bool> targetCompletionSource, Func<Task<T>, Task> ranToCompletionFunction) =>
        TaskShape(task, targetCompletionSource, ranToCompletionFunction, ErrorMode.ForwardObserved);

    /// <summary>
    /// The longest route: the antecedent ends, the callback runs, its task is unwrapped, and the
    /// outcome is marshalled into the target. A cancel or fault of the antecedent skips the
    /// callback but still goes on to the target.
    /// </summary>
    public static Task<TResult> CallbackOrLogErrors<T, TResult>(this Task<T> task, LoggerBase logger, string loggedIfErrors, TaskCompletionSource<TResult> targetCompletionSource, Func<Task<T>, Task<TResult>> ranToCompletionFunction) =>
        TaskOfShape(task, targetCompletionSource, ranToCompletionFunction, ErrorMode.ForwardObserved);
}
