/*
 * Attaches callbacks that run however the antecedent ended, by passing ErrorMode.RunAlways to the
 * shape helper that fits the callback. The returned task reports the callback's outcome and not
 * the antecedent's, so an earlier fault goes no further unless the callback rethrows it or returns
 * a faulted task.
 */
namespace Quorvel.Core.Tasks;

public static partial class YelmTaskExtensions
{
    // The callback receives the finished antecedent in whatever state and inspects it itself.

    public static Task Callback(this Task task, Action<Task> callback) =>
        ActionShape(task, callback, ErrorMode.RunAlways);

    public static Task<TResult> Callback<TResult>(this Task task, Func<Task, TResult> callback) =>
        FunctionShape(task, callback, ErrorMode.RunAlways);

    public static Task Callback(this Task task, Func<Task, Task> callback) =>
        TaskShape(task, callback, ErrorMode.RunAlways);

    public static Task<TResult> Callback<TResult>(this Task task, Func<Task, Task<TResult>> callback) =>
        TaskOfShape(task, callback, ErrorMode.RunAlways);

    public static Task Callback<T>(this Task<T> task, Action<Task<T>> callback) =>
        ActionShape(task, callback, ErrorMode.RunAlways);

    /// <summary>
    /// Reading Result in the callback throws after a fault or a cancel, and the returned task is
    /// then faulted in both cases.
    /// </summary>
    public static Task<TResult> Callback<T, TResult>(this Task<T> task, Func<Task<T>, TResult> callback) =>
        FunctionShape(task, callback, ErrorMode.RunAlways);

    public static Task Callback<T>(this Task<T> task, Func<Task<T>, Task> callback) =>
        TaskShape(task, callback, ErrorMode.RunAlways);

    public static Task<TResult> Callback<T, TResult>(this Task<T> task, Func<Task<T>, Task<TResult>> callback) =>
        TaskOfShape(task, callback, ErrorMode.RunAlways);
}
