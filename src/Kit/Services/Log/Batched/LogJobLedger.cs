using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Log;

/// <summary>
/// What the batching front knows of every entry it still owes the back end: which stored batch holds
/// its line, how often the back end rejected it, and the modifiers it was first sent with. A stored
/// batch ends only when none of its entries is owed any more, so ending one entry batch never deletes
/// the lines of entries still queued or in flight. Entries are told apart by reference.
/// </summary>
internal sealed class LogJobLedger
{
    private const int OpenBatch = -1;
    private const int NotStored = -2;

    private readonly IBatchedJobStorage<LogEntry>? storage;
    private readonly Dictionary<LogEntry, State> owed = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<LogEntry> inOpenBatch = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, int> owedPerBatch = [];

    public LogJobLedger(IBatchedJobStorage<LogEntry>? storage)
    {
        this.storage = storage;
    }

    public int OwedCount => owed.Count;

    public bool IsOwed(LogEntry entry) => owed.ContainsKey(entry);

    /// <summary>Starts owing the entry and writes its line into the storage's open batch.</summary>
    public void Add(LogEntry entry)
    {
        owed[entry] = new State();
        StoreInOpenBatch(entry, owed[entry]);
    }

    /// <summary>Writes the entry's line again into the open batch and lets go of the line it had.</summary>
    public void StoreAgain(LogEntry entry)
    {
        if (!owed.TryGetValue(entry, out var state))
        {
            return;
        }

        // The new line is queued before the old batch may be deleted, so the entry is never off the disk.
        var previous = state.Batch;
        StoreInOpenBatch(entry, state);
        Release(previous);
    }

    /// <summary>Stops owing the entry (delivered or given up); its stored batch ends when nothing else in it is owed.</summary>
    public void Forget(LogEntry entry)
    {
        if (!owed.Remove(entry, out var state))
        {
            return;
        }

        if (state.Batch == OpenBatch)
        {
            inOpenBatch.Remove(entry);
        }
        else
        {
            Release(state.Batch);
        }
    }

    /// <summary>Closes the storage's open batch before a send, so each entry of the send has a closed batch.</summary>
    public void CloseOpenBatch()
    {
        if (storage is null)
        {
            return;
        }

        var id = storage.BeginBatch();
        var count = inOpenBatch.Count;
        foreach (var entry in inOpenBatch)
        {
            owed[entry].Batch = id;
        }

        inOpenBatch.Clear();
        if (count == 0)
        {
            storage.EndBatch(id);
        }
        else
        {
            owedPerBatch[id] = owedPerBatch.GetValueOrDefault(id) + count;
        }
    }

    /// <summary>Counts one rejection by the back end; false once the entry has had its <paramref name="maxRetries"/>.</summary>
    public bool TryCountRejection(LogEntry entry, int maxRetries)
    {
        if (!owed.TryGetValue(entry, out var state) || state.Rejections >= maxRetries)
        {
            return false;
        }

        state.Rejections++;
        return true;
    }

    public IDictionary<string, object?>? SentModifiers(LogEntry entry) =>
        owed.TryGetValue(entry, out var state) ? state.SentModifiers : null;

    /// <summary>Remembers the modifiers of the entry's first send; later sends keep them.</summary>
    public void NoteSent(LogEntry entry, IDictionary<string, object?> modifiers)
    {
        if (owed.TryGetValue(entry, out var state))
        {
            state.SentModifiers ??= modifiers;
        }
    }

    private void StoreInOpenBatch(LogEntry entry, State state)
    {
        if (storage is null)
        {
            state.Batch = NotStored;
            return;
        }

        storage.Store(entry);
        state.Batch = OpenBatch;
        inOpenBatch.Add(entry);
    }

    private void Release(int batch)
    {
        if (batch == OpenBatch || batch == NotStored || !owedPerBatch.TryGetValue(batch, out var count))
        {
            return;
        }

        if (count > 1)
        {
            owedPerBatch[batch] = count - 1;
            return;
        }

        owedPerBatch.Remove(batch);
        storage!.EndBatch(batch);
    }

    private sealed class State
    {
        public int Batch { get; set; } = NotStored;

        public int Rejections { get; set; }

        public IDictionary<string, object?>? SentModifiers { get; set; }
    }
}
