using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Tasks;

public static partial class TaskUtil
{
    /// <summary>The most keys that may have exclusive work queued or running at once.</summary>
    public const int MaxExclusiveTasks = 256;

    // A key is present only while work for it is queued or running. Guarded, since work often
    // finishes on another thread than the one that queues the next.
    private static readonly Dictionary<string, Exclusive> ExclusiveTasks = [];

    /// <summary>
    /// Runs the created tasks of one key strictly one after another in call order; different keys run
    /// independently. Without an id the key is the creator method's declaring type and name.
    /// </summary>
    public static Task<T> RunExclusively<T>(Func<Task<T>> taskCreator, string? id = null) =>
        RunExclusivelyCore(taskCreator, KeyOf(taskCreator, id));

    public static Task RunExclusively(Func<Task> taskCreator, string? id = null) =>
        RunExclusivelyCore(() => AsTaskOfBool(taskCreator()), KeyOf(taskCreator, id));

    private static string KeyOf(Delegate taskCreator, string? id)
    {
        ArgumentNullException.ThrowIfNull(taskCreator);
        return id ?? $"{taskCreator.Method.DeclaringType?.FullName}.{taskCreator.Method.Name}";
    }

    private static Task<bool> AsTaskOfBool(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return YelmTaskExtensions.MarshalInto(task, new TaskCompletionSource<bool>(), takeResult: false);
    }

    private static Task<T> RunExclusivelyCore<T>(Func<Task<T>> taskCreator, string key)
    {
        Exclusive exclusive;
        lock (ExclusiveTasks)
        {
            if (!ExclusiveTasks.TryGetValue(key, out exclusive!))
            {
                var count = ExclusiveTasks.Count;
                if (!Preconditions.False(count > MaxExclusiveTasks - 1, "Too many exclusive tasks are created {0}", count))
                    return Task.FromException<T>(new InvalidOperationException("Too many exclusive tasks are created " + count));
                ExclusiveTasks[key] = exclusive = new Exclusive();
            }

            exclusive.Pending++;
        }

        var task = exclusive.Lock.Lock(taskCreator);
        // Attached before the caller sees the task, so the key is released before the caller's own continuations run.
        YelmTaskExtensions.Attach(task, _ => Release(key, exclusive));
        return task;
    }

    private static void Release(string key, Exclusive exclusive)
    {
        lock (ExclusiveTasks)
        {
            if (--exclusive.Pending == 0 && ExclusiveTasks.TryGetValue(key, out var current) && current == exclusive)
                ExclusiveTasks.Remove(key);
        }
    }

    private static void ClearExclusiveTasks()
    {
        lock (ExclusiveTasks)
            ExclusiveTasks.Clear();
    }

    private sealed class Exclusive
    {
        public TaskLock Lock { get; } = new();

        public int Pending { get; set; }
    }
}
