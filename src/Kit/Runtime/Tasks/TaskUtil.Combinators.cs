/*
 * Combines several tasks into one that ends with the first of them, or once they have all ended.
 * The public overloads turn their input into a null-checked array of their own, then pass it to
 * FirstOf or AllOf, which attach a callback to each task and settle a single TaskCompletionSource
 * from those callbacks. Bad arguments throw at the call itself rather than through the returned
 * task.
 */
namespace Quorvel.Core.Tasks;

public static partial class TaskUtil
{
    private const string NoTasks = "The tasks argument contains no tasks.";
    private const string NullTask = "The tasks argument included a null value.";

    /// <summary>The first of the tasks to finish, whatever its state; the returned task never faults.</summary>
    public static Task<Task> WhenAny(params Task[] tasks) => FirstOf(CheckedForAny(tasks));

    public static Task<Task> WhenAny(IEnumerable<Task> tasks) => FirstOf(Collected(tasks, emptyIsError: true));

    public static Task<Task<T>> WhenAny<T>(params Task<T>[] tasks) => FirstOf(CheckedForAny(tasks));

    public static Task<Task<T>> WhenAny<T>(IEnumerable<Task<T>> tasks) => FirstOf(Collected(tasks, emptyIsError: true));

    /// <summary>Finishes when every task has: faulted with all their faults, else canceled if one was, else done.</summary>
    public static Task WhenAll(params Task[] tasks) => AllOf(Checked(tasks), (Func<bool>?)null);

    public static Task WhenAll(IEnumerable<Task> tasks) => AllOf(Collected(tasks, emptyIsError: false), (Func<bool>?)null);

    /// <summary>As the result-less form, completing with every result in input order; an empty list gives an empty array at once.</summary>
    public static Task<T[]> WhenAll<T>(params Task<T>[] tasks)
    {
        // The lambda below captures this copy, so results are read from the very tasks waited on,
        // even if the caller changes its array later. It runs only when none faulted or was
        // canceled, so Result neither blocks nor throws.
        var all = Checked(tasks);
        return AllOf(all, () => Array.ConvertAll(all, task => task.Result));
    }

    public static Task<T[]> WhenAll<T>(IEnumerable<Task<T>> tasks)
    {
        var all = Collected(tasks, emptyIsError: false);
        return AllOf(all, () => Array.ConvertAll(all, task => task.Result));
    }

    private static TTask[] CheckedForAny<TTask>(TTask[] tasks) where TTask : Task
    {
        ArgumentNullException.ThrowIfNull(tasks);
        if (tasks.Length == 0 || Array.Exists(tasks, task => task is null))
            throw new ArgumentException(NoTasks, nameof(tasks));
        return [.. tasks];
    }

    private static TTask[] Checked<TTask>(TTask[] tasks) where TTask : Task
    {
        ArgumentNullException.ThrowIfNull(tasks);
        if (Array.Exists(tasks, task => task is null))
            throw new ArgumentException(NullTask, nameof(tasks));
        return [.. tasks];
    }

    /// <summary>
    /// Enumerates the sequence once, so a lazy query starts its tasks a single time and the checks
    /// see the same instances that are waited on.
    /// </summary>
    private static TTask[] Collected<TTask>(IEnumerable<TTask> tasks, bool emptyIsError) where TTask : Task
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var all = tasks.ToArray();
        if (Array.Exists(all, task => task is null))
            throw new ArgumentException(NullTask, nameof(tasks));
        if (emptyIsError && all.Length == 0)
            throw new ArgumentException(NoTasks, nameof(tasks));
        return all;
    }

    private static Task<TTask> FirstOf<TTask>(TTask[] tasks) where TTask : Task
    {
        var source = new TaskCompletionSource<TTask>();
        // Each finisher tries to set the result and only the first succeeds; the cast relies on
        // Attach handing back the task it was given.
        foreach (var task in tasks)
            YelmTaskExtensions.Attach(task, finished => source.TrySetResult((TTask)finished));
        return source.Task;
    }

    private static Task<TResult> AllOf<TResult>(Task[] tasks, Func<TResult>? results)
    {
        var source = new TaskCompletionSource<TResult>();
        if (tasks.Length == 0)
        {
            source.SetResult(results is null ? default! : results());
            return source.Task;
        }

        var faults = new List<Exception>();
        var canceled = false;
        // Starts at the full count, so tasks that end while the loop is still attaching cannot
        // bring it to zero early.
        var remaining = tasks.Length;
        foreach (var task in tasks)
        {
            YelmTaskExtensions.Attach(task, finished =>
            {
                // Inputs may finish on several threads at once.
                lock (faults)
                {
                    if (finished.IsFaulted)
                        faults.Add(YelmTaskExtensions.FirstInner(finished));
                    else if (finished.IsCanceled)
                        canceled = true;
                }

                // Outcomes are recorded before the count drops, so the callback that reaches zero
                // sees them all and alone settles the source. With one input done, one canceled
                // and one faulted, faults.Count is 1 and the outcome is faulted, though canceled
                // is also true.
                if (Interlocked.Decrement(ref remaining) != 0)
                    return;
                if (faults.Count > 0)
                    source.TrySetException(faults);
                else if (canceled)
                    source.TrySetCanceled();
                else
                    source.TrySetResult(results is null ? default! : results());
            });
        }

        return source.Task;
    }

    /// <summary>
    /// The bool only gives the source a type; with null results it ends as default, hidden behind
    /// the plain Task.
    /// </summary>
    private static Task AllOf(Task[] tasks, Func<bool>? results) => AllOf<bool>(tasks, results);
}
