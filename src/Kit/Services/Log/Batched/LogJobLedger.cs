using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Log;

/// <summary>
/// What the batching front knows of every entry it still owes the back end: which stored batch holds its
/// line (its home), how often the back end rejected it, and the modifiers it was first sent with. Each owed
/// entry has exactly one home: the log storage's open batch or one of its closed batches for an entry of
/// this run, or the batch an earlier run left (in either storage) for a replayed entry, which is kept as it
/// is and not written again. A batch is ended only once none of its entries is owed, or, for this run's own
/// closed batches, after the entries still owed were written again into the open batch; so ending a batch
/// never deletes the line of an entry still queued or in flight, and a kill adds at most one copy of the
/// entries being rewritten at that moment. Entries are told apart by reference.
/// </summary>
internal sealed class LogJobLedger
{
    private const int OpenBatch = int.MinValue;
    private const int NotStored = int.MinValue + 1;

    private readonly IBatchedJobStorage<LogEntry>? storage;
    private readonly Dictionary<LogEntry, State> owed = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(IBatchedJobStorage<LogEntry> Storage, int Id), HashSet<LogEntry>> closedBatches = [];

    // This run's closed batches whose files also hold lines of entries no longer owed.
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

    /// <summary>Starts owing an entry an earlier run left in <paramref name="home"/>'s batch <paramref name="batch"/>, whose line stays where it is.</summary>
    public void Adopt(LogEntry entry, IBatchedJobStorage<LogEntry> home, int batch)
    {
        owed[entry] = new State { Home = home, Batch = batch };
        if (!closedBatches.TryGetValue((home, batch), out var members))
        {
            closedBatches[(home, batch)] = members = new HashSet<LogEntry>(ReferenceEqualityComparer.Instance);
        }

        members.Add(entry);
    }

    /// <summary>Stops owing the entry (delivered or given up).</summary>
    public void Forget(LogEntry entry)
    {
        if (owed.Remove(entry, out var state))
        {
            Leave(entry, state);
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

        closedBatches[(storage, id)] = members;
        if (stale)
        {
            staleBatches.Add(id);
        }
    }

    /// <summary>
    /// Rewrites the owed entries of this run's batches that also hold lines of entries no longer owed into
    /// the open batch, and ends those batches; smallest first, at most <paramref name="budget"/> lines, so
    /// the storage's write queue keeps room for new entries. Larger ones wait until they shrink. Batches an
    /// earlier run left are never rewritten: they end when their last entry does.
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

        foreach (var id in staleBatches.OrderBy(id => closedBatches[(storage, id)].Count).ToList())
        {
            var members = closedBatches[(storage, id)];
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

            closedBatches.Remove((storage, id));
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

        state.Home = storage;
        state.Batch = OpenBatch;
        openBatch.Add(entry);
        return true;
    }

    // The entry's line no longer counts for its batch: a batch left with none owed ends now; one of this
    // run's still holding owed entries is stale until it is compacted or empties.
    private void Leave(LogEntry entry, State state)
    {
        if (state.Batch == OpenBatch)
        {
            openBatch.Remove(entry);
            openBatchStale = true;
            return;
        }

        if (state.Batch == NotStored || state.Home is not { } home || !closedBatches.TryGetValue((home, state.Batch), out var members))
        {
            return;
        }

        members.Remove(entry);
        if (members.Count > 0)
        {
            if (ReferenceEquals(home, storage) && state.Batch >= 0)
            {
                staleBatches.Add(state.Batch);
            }

            return;
        }

        closedBatches.Remove((home, state.Batch));
        staleBatches.Remove(state.Batch);
        home.EndBatch(state.Batch);
    }

    private sealed class State
    {
        public IBatchedJobStorage<LogEntry>? Home { get; set; }

        public int Batch { get; set; } = NotStored;

        public int Rejections { get; set; }

        public IDictionary<string, object?>? SentModifiers { get; set; }
    }
}
