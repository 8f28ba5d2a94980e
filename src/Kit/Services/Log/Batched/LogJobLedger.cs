using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Log;

/// <summary>
/// What the batching front knows of every entry it still owes the back end: which stored batch holds its
/// line, how often the back end rejected it, and the modifiers it was first sent with. A stored batch is
/// ended only once none of its entries is owed, or after the entries still owed were written again into
/// the open batch; so ending one entry batch never deletes the lines of entries still queued or in flight,
/// and delivered entries do not linger in files to be sent again at the next start. Entries are told apart
/// by reference.
/// </summary>
internal sealed class LogJobLedger
{
    private const int OpenBatch = -1;
    private const int NotStored = -2;

    private readonly IBatchedJobStorage<LogEntry>? storage;
    private readonly Dictionary<LogEntry, State> owed = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, HashSet<LogEntry>> closedBatches = [];

    // Closed batches whose files also hold lines of entries no longer owed.
    private readonly HashSet<int> staleBatches = [];
    private HashSet<LogEntry> openBatch = new(ReferenceEqualityComparer.Instance);
    private bool openBatchStale;

    public LogJobLedger(IBatchedJobStorage<LogEntry>? storage)
    {
        this.storage = storage;
    }

    public int OwedCount => owed.Count;

    public bool IsOwed(LogEntry entry) => owed.ContainsKey(entry);

    /// <summary>Starts owing the entry and writes its line into the storage's open batch.</summary>
    public void Add(LogEntry entry)
    {
        var state = new State();
        owed[entry] = state;
        WriteToOpenBatch(entry, state);
    }

    /// <summary>Writes the entry's line again into the open batch and lets go of the line it had.</summary>
    public void StoreAgain(LogEntry entry)
    {
        if (!owed.TryGetValue(entry, out var state) || state.Batch == OpenBatch)
        {
            return;
        }

        // The new line is queued before the old batch may be deleted, so the entry is never off the disk; a
        // write the storage did not take on leaves the entry at home in its old batch.
        var previous = state.Batch;
        if (WriteToOpenBatch(entry, state))
        {
            Leave(entry, previous);
        }
    }

    /// <summary>Stops owing the entry (delivered or given up).</summary>
    public void Forget(LogEntry entry)
    {
        if (owed.Remove(entry, out var state))
        {
            Leave(entry, state.Batch);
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
        var members = openBatch;
        var stale = openBatchStale;
        openBatch = new HashSet<LogEntry>(ReferenceEqualityComparer.Instance);
        openBatchStale = false;
        if (members.Count == 0)
        {
            storage.EndBatch(id);
            return;
        }

        foreach (var entry in members)
        {
            owed[entry].Batch = id;
        }

        closedBatches[id] = members;
        if (stale)
        {
            staleBatches.Add(id);
        }
    }

    /// <summary>
    /// Rewrites the owed entries of batches that also hold lines of entries no longer owed into the open
    /// batch, and ends those batches; smallest first, at most <paramref name="budget"/> lines, so the
    /// storage's write queue keeps room for new entries. Larger ones wait until they shrink.
    /// </summary>
    public void Compact(int budget)
    {
        if (storage is null)
        {
            return;
        }

        if (openBatchStale)
        {
            CloseOpenBatch();
        }

        foreach (var id in staleBatches.OrderBy(id => closedBatches[id].Count).ToList())
        {
            var members = closedBatches[id];
            if (members.Count > budget)
            {
                break;
            }

            budget -= members.Count;
            foreach (var entry in members.ToList())
            {
                if (WriteToOpenBatch(entry, owed[entry]))
                {
                    members.Remove(entry);
                }
            }

            // Entries whose new line the storage did not take on keep the old batch, stale still.
            if (members.Count > 0)
            {
                break;
            }

            closedBatches.Remove(id);
            staleBatches.Remove(id);
            storage.EndBatch(id);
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

    // False when the storage did not take the write on (its write queue is full): the state is left as it was.
    private bool WriteToOpenBatch(LogEntry entry, State state)
    {
        if (storage is null)
        {
            state.Batch = NotStored;
            return true;
        }

        if (!storage.TryStore(entry))
        {
            return false;
        }

        state.Batch = OpenBatch;
        openBatch.Add(entry);
        return true;
    }

    // The entry's line no longer counts for its batch: a batch left with none owed ends now; one still
    // holding owed entries is stale until it is compacted or empties.
    private void Leave(LogEntry entry, int batch)
    {
        if (batch == OpenBatch)
        {
            openBatch.Remove(entry);
            openBatchStale = true;
            return;
        }

        if (batch == NotStored || !closedBatches.TryGetValue(batch, out var members))
        {
            return;
        }

        members.Remove(entry);
        if (members.Count > 0)
        {
            staleBatches.Add(batch);
            return;
        }

        closedBatches.Remove(batch);
        staleBatches.Remove(batch);
        storage!.EndBatch(batch);
    }

    private sealed class State
    {
        public int Batch { get; set; } = NotStored;

        public int Rejections { get; set; }

        public IDictionary<string, object?>? SentModifiers { get; set; }
    }
}
