namespace Quorvel.Core.Tasks;

/// <summary>
/// Runs asynchronous operations strictly one after another, in the order they were handed in,
/// without blocking a thread while they run. The head of the queue is the running operation.
/// </summary>
/// <remarks>
/// Work is often queued on the main thread while the running operation finishes on a pool thread
/// (the game's log flush), so the queue itself is guarded; the lock is never held while a starter
/// or a caller's continuation runs. Operations that finish before their starter returns are
/// followed in a loop rather than by recursion, so a long backlog cannot exhaust the stack.
/// </remarks>
public sealed class TaskLock
{
    private readonly object gate = new();

    // Each starter returns true when its operation finished before it returned.
    private readonly Queue<Func<bool>> queuedTasks = new(2);

    public Task<T> Lock<T>(Func<Task<T>> taskCreator)
    {
        ArgumentNullException.ThrowIfNull(taskCreator);
        return Enqueue(taskCreator, new TaskCompletionSource<T>());
    }

    public Task Lock(Func<Task> taskCreator)
    {
        ArgumentNullException.ThrowIfNull(taskCreator);
        // A result-less operation is carried as a task of bool whose value nobody reads.
        return Enqueue(taskCreator, new TaskCompletionSource<bool>());
    }

    private Task<T> Enqueue<T>(Func<Task> taskCreator, TaskCompletionSource<T> source)
    {
        bool starter() => Start(taskCreator, source);
        bool runNow;
        lock (gate)
        {
            queuedTasks.Enqueue(starter);
            runNow = queuedTasks.Count == 1;
        }

        if (runNow)
            Pump(starter);
        return source.Task;
    }

    private bool Start<T>(Func<Task> taskCreator, TaskCompletionSource<T> source)
    {
        Task? task;
        try
        {
            task = taskCreator();
        }
        catch (Exception e)
        {
            // A creator that throws fails only its own caller; the queue goes on.
            source.TrySetException(e);
            return true;
        }

        if (task is null)
        {
            source.TrySetException(new InvalidOperationException("The task creator returned no task"));
            return true;
        }

        if (task.IsCompleted)
        {
            YelmTaskExtensions.Marshal(source, task, takeResult: true);
            return true;
        }

        YelmTaskExtensions.Attach(task, finished =>
        {
            YelmTaskExtensions.Marshal(source, finished, takeResult: true);
            if (Advance() is { } next)
                Pump(next);
        });
        return false;
    }

    private void Pump(Func<bool> head)
    {
        for (var current = head; current is not null; current = Advance())
        {
            if (!current())
                return;
        }
    }

    /// <summary>Drops the finished head and returns the next starter, if any.</summary>
    private Func<bool>? Advance()
    {
        lock (gate)
        {
            queuedTasks.Dequeue();
            return queuedTasks.Count > 0 ? queuedTasks.Peek() : null;
        }
    }
}
