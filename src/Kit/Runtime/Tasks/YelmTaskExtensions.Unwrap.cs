/*
 * Flattens nested tasks with two chained continuations: one on the outer task and, once that has
 * yielded an inner task, one on the inner. Both public forms go through Unwrap, and one completion
 * source carries the final outcome, so the returned task stays pending until the inner task ends
 * or the outer one fails.
 */
namespace Quorvel.Core.Tasks;

public static partial class YelmTaskExtensions
{
    /// <summary>Flattens a task of a task; the outer fault is tested before its cancel.</summary>
    public static Task SynchronousUnwrap(this Task<Task> task) => Unwrap<Task, bool>(task, _ => true);

    /// <summary>Flattens a task of a task of T into a task of T.</summary>
    public static Task<T> SynchronousUnwrap<T>(this Task<Task<T>> task) => Unwrap<Task<T>, T>(task, inner => inner.Result);

    private static Task<TResult> Unwrap<TInner, TResult>(Task<TInner> outer, Func<TInner, TResult> result)
        where TInner : Task
    {
        ArgumentNullException.ThrowIfNull(outer);
        var source = new TaskCompletionSource<TResult>();
        Attach(outer, _ =>
        {
            if (outer.IsFaulted)
            {
                source.TrySetException(FirstInner(outer));
            }
            else if (outer.IsCanceled)
            {
                source.TrySetCanceled();
            }
            else if (outer.Result is not { } inner)
            {
                source.TrySetException(new InvalidOperationException("The callback returned no task"));
            }
            else
            {
                Attach(inner, _ =>
                {
                    // Fault and cancel are tested first because reading the Result of such a task
                    // throws; thrown in here, it would leave the returned task pending forever.
                    if (inner.IsFaulted)
                        source.TrySetException(FirstInner(inner));
                    else if (inner.IsCanceled)
                        source.TrySetCanceled();
                    else
                        source.TrySetResult(result(inner));
                });
            }
        });
        return source.Task;
    }
}
