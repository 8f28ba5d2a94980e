namespace Quorvel.Core.EngineUtil;

/// <summary>
/// Items other threads post for the engine thread to take once a frame. Two queues swapped under the lock,
/// so a poster waits for one enqueue at most and never for the items being run.
/// </summary>
internal sealed class PostedQueue<T>
{
    private readonly object gate = new();
    private Queue<T> posted = new();
    private Queue<T> taken = new();

    /// <summary>Items posted and not yet taken.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return posted.Count;
            }
        }
    }

    public void Post(T item)
    {
        lock (gate)
        {
            posted.Enqueue(item);
        }
    }

    /// <summary>Runs every item posted so far, in order; items posted meanwhile wait for the next call.</summary>
    public void Drain(Action<T> run)
    {
        lock (gate)
        {
            if (posted.Count == 0)
            {
                return;
            }

            (posted, taken) = (taken, posted);
        }

        while (taken.TryDequeue(out var item))
        {
            run(item);
        }
    }
}
