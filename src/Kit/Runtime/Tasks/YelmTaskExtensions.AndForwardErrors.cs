/*
 * Gives CallbackOrForwardErrors a second set of entry points: each overload hands its arguments
 * unchanged to the one there with the same parameters, so null checks, error forwarding and
 * completion follow that method. The overloads vary in three ways: whether the antecedent has a
 * result, whether the callback returns nothing, a value, a task or a task with a value, and
 * whether the outcome goes into a completion source of the caller's. A change of behaviour belongs
 * in CallbackOrForwardErrors or its shape helpers, which keeps the two names alike.
 */
namespace Quorvel.Core.Tasks;

public static partial class YelmTaskExtensions
{
    // A second name for CallbackOrForwardErrors, kept for callers that use it.

    public static Task CallbackAndForwardErrors(this Task task, Action<Task> ranToCompletionAction) =>
        CallbackOrForwardErrors(task, ranToCompletionAction);

    public static Task<TResult> CallbackAndForwardErrors<TResult>(this Task task, Func<Task, TResult> ranToCompletionFunction) =>
        CallbackOrForwardErrors(task, ranToCompletionFunction);

    /// <summary>
    /// A lambda that returns a plain Task binds here rather than to the TResult overload, since the
    /// compiler prefers the non-generic method when the parameter types match. The returned task
    /// therefore follows the inner task instead of holding it as a result.
    /// </summary>
    public static Task CallbackAndForwardErrors(this Task task, Func<Task, Task> ranToCompletionFunction) =>
        CallbackOrForwardErrors(task, ranToCompletionFunction);

    public static Task<TResult> CallbackAndForwardErrors<TResult>(this Task task, Func<Task, Task<TResult>> ranToCompletionFunction) =>
        CallbackOrForwardErrors(task, ranToCompletionFunction);

    public static Task CallbackAndForwardErrors(this Task task, TaskCompletionSource<bool> targetCompletionSource, Action<Task> ranToCompletionAction) =>
        CallbackOrForwardErrors(task, targetCompletionSource, ranToCompletionAction);

    /// <summary>
    /// The callback's value becomes the result of the target, so both share TResult.
    /// </summary>
    public static Task<TResult> CallbackAndForwardErrors<TResult>(this Task task, TaskCompletionSource<TResult> targetCompletionSource, Func<Task, TResult> ranToCompletionFunction) =>
        CallbackOrForwardErrors(task, targetCompletionSource, ranToCompletionFunction);

    public static Task CallbackAndForwardErrors(this Task task, TaskCompletionSource<bool> targetCompletionSource, Func<Task, Task> ranToCompletionFunction) =>
        CallbackOrForwardErrors(task, targetCompletionSource, ranToCompletionFunction);

    public static Task<TResult> CallbackAndForwardErrors<TResult>(this Task task, TaskCompletionSource<TResult> targetCompletionSource, Func<Task, Task<TResult>> ranToCompletionFunction) =>
        CallbackOrForwardErrors(task, targetCompletionSource, ranToCompletionFunction);

    public static Task CallbackAndForwardErrors<T>(this Task<T> task, Action<Task<T>> ranToCompletionAction) =>
        CallbackOrForwardErrors(task, ranToCompletionAction);

    /// <summary>
    /// T is the antecedent's result and TResult the callback's; the callback may read Result
    /// without blocking, as it runs only after a completion.
    /// </summary>
    public static Task<TResult> CallbackAndForwardErrors<T, TResult>(this Task<T> task, Func<Task<T>, TResult> ranToCompletionFunction) =>
        CallbackOrForwardErrors(task, ranToCompletionFunction);

    public static Task CallbackAndForwardErrors<T>(this Task<T> task, Func<Task<T>, Task> ranToCompletionFunction) =>
        CallbackOrForwardErrors(task, ranToCompletionFunction);

    public static Task<TResult> CallbackAndForwardErrors<T, TResult>(this Task<T> task, Func<Task<T>, Task<TResult>> ranToCompletionFunction) =>
        CallbackOrForwardErrors(task, ranToCompletionFunction);

    public static Task CallbackAndForwardErrors<T>(this Task<T> task, TaskCompletionSource<bool> targetCompletionSource, Action<Task<T>> ranToCompletionAction) =>
        CallbackOrForwardErrors(task, targetCompletionSource, ranToCompletionAction);

    public static Task<TResult> CallbackAndForwardErrors<T, TResult>(this Task<T> task, TaskCompletionSource<TResult> targetCompletionSource, Func<Task<T>, TResult> ranToCompletionFunction) =>
        CallbackOrForwardErrors(task, targetCompletionSource, ranToCompletionFunction);

    /// <summary>
    /// The target is a bool source because the callback's plain Task has no value to pass on.
    /// </summary>
    public static Task CallbackAndForwardErrors<T>(this Task<T> task, TaskCompletionSource<bool> targetCompletionSource, Func<Task<T>, Task> ranToCompletionFunction) =>
        CallbackOrForwardErrors(task, targetCompletionSource, ranToCompletionFunction);

    public static Task<TResult> CallbackAndForwardErrors<T, TResult>(this Task<T> task, TaskCompletionSource<TResult> targetCompletionSource, Func<Task<T>, Task<TResult>> ranToCompletionFunction) =>
        CallbackOrForwardErrors(task, targetCompletionSource, ranToCompletionFunction);
}
