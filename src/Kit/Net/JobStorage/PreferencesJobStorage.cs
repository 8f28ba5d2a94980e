using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Drak.Services.Common;

/// <summary>
/// Keeps each batch as one text entry of the stored preferences (jobs joined by line feeds, at most
/// <see cref="MaxCallsPerBatch"/>, the oldest dropped), with a count entry per batch and the highest batch
/// id used. Everything runs on the caller's thread; replayed jobs are raised inside <see cref="Init"/>.
/// </summary>
public class PreferencesJobStorage<TJob> : IBatchedJobStorage<TJob>, IDisposable
{
    // The highest stored max id still taken for one an older build handed out; a larger one is damaged.
    private const int MaxIdHintCap = 1024;

    // The current batch while every id up to the bound is held by a batch not yet ended.
    private const int NoBatch = -1;

    protected readonly string PrefsPrefix = string.Empty;
    protected readonly string PrefsMaxBatchIdKey = string.Empty;

    private readonly PreferencesBase prefs = null!;
    private readonly BatcherSettings batcherSettings = null!;
    private readonly IJobSerializer<TJob> serializer = null!;
    private readonly bool configured;
    private readonly HashSet<int> notEndedBatches = [];

    // Ids that Init read and has not deleted yet: new batches pass over them while there is room.
    private readonly HashSet<int> notReplayedYet = [];
    private EventHandler<InsufficientJobStorageEventArgs<TJob>>? insufficientJobStorage;
    private bool initialized;
    private bool fullReported;
    private int currentBatchId;
    private bool disposed;

    public PreferencesJobStorage(PreferencesBase prefs, BatcherSettings batcherSettings, string prefsPrefix, IJobSerializer<TJob> serializer)
    {
        var checks = new[]
        {
            Preconditions.NotNull(prefs, "prefs"),
            Preconditions.NotNull(batcherSettings, "batcherSettings"),
            Preconditions.NotNull(prefsPrefix, "prefsPrefix"),
            Preconditions.NotNull(serializer, "serializer"),
        };
        if (!checks.All(check => (bool)check))
        {
            return;
        }

        currentBatchId = 0;
        this.prefs = prefs;
        this.batcherSettings = batcherSettings;
        PrefsPrefix = prefsPrefix;
        this.serializer = serializer;
        PrefsMaxBatchIdKey = PrefsPrefix + "MaxBatchId";
        configured = true;
    }

    public event EventHandler<JobEventArgs<TJob>>? OnJobLoaded;

    /// <summary>
    /// Raised, on the caller's thread, for each job not stored because every batch id is held by a batch not yet
    /// ended; a full preference store shows only as jobs that were not kept.
    /// </summary>
    public event EventHandler<InsufficientJobStorageEventArgs<TJob>>? OnInsufficientJobStorage
    {
        add => insufficientJobStorage += value;
        remove => insufficientJobStorage -= value;
    }

    public int MaxCallsPerBatch { get; set; } = 100;

    /// <summary>When true, the preferences are saved after every change.</summary>
    public bool SavePreferences { get; set; } = true;

    public virtual bool IsDisposed => disposed;

    /// <summary>
    /// Raises <see cref="OnJobLoaded"/> for every job earlier runs left (every id up to the bound, and up to a
    /// larger stored max id under a fixed cap), then removes exactly the entries it read. New jobs (also those the subscribers store again while the replay runs, and the batches they begin)
    /// go to batches the replay did not read, so an interrupted replay loses nothing. Needs a subscriber, or the
    /// store stays uninitialized.
    /// </summary>
    public virtual void Init()
    {
        if (!configured)
        {
            return;
        }

        var fresh = Preconditions.True(!initialized && !disposed, "!initialized && !disposed");
        var subscribed = Preconditions.NotNull(OnJobLoaded, "OnJobLoaded");
        if (!fresh || !subscribed)
        {
            return;
        }

        initialized = true;

        // The store cannot list its keys, so every id this build hands out is read, whatever the max id says: a
        // missing, mistyped or too small one would orphan the jobs above it. A max above the bound (an older build
        // with more concurrent batches) widens the read up to a fixed cap; one beyond the cap is damaged.
        var bound = IdBound;
        var storedMax = prefs.GetInt(PrefsMaxBatchIdKey, batcherSettings.MaxConcurrentBatches);
        var damaged = storedMax < 0 || storedMax > Math.Max(bound, MaxIdHintCap);
        var aboveBound = !damaged && storedMax > bound;
        var maxId = aboveBound ? storedMax : bound;
        var replayed = new List<(int Id, string Text)>();
        for (var id = 0; id <= maxId; id++)
        {
            var text = prefs.GetString(GetBatchKey(id), string.Empty);
            if (!string.IsNullOrEmpty(text))
            {
                replayed.Add((id, text));
            }
        }

        if (damaged)
        {
            JobStorageReport.Warn<PreferencesJobStorageLog>(string.Format(
                CultureInfo.InvariantCulture, "{0}: the stored max batch id is out of range; batches 0 to {1} are read and the id is set to the highest found", PrefsPrefix, bound));
        }

        foreach (var (id, _) in replayed)
        {
            notReplayedYet.Add(id);
        }

        currentBatchId = NextBatchId(-1);
        if (currentBatchId != NoBatch)
        {
            prefs.DeleteKey(GetBatchKey(currentBatchId));
            prefs.DeleteKey(GetBatchCountKey(currentBatchId));
        }

        foreach (var (_, text) in replayed)
        {
            Replay(text);
        }

        // Only what was read goes; an id handed out again during the replay (when no other was left) holds new jobs.
        foreach (var id in notReplayedYet)
        {
            prefs.DeleteKey(GetBatchKey(id));
            prefs.DeleteKey(GetBatchCountKey(id));
        }

        notReplayedYet.Clear();

        // Ids past the bound are never handed out again, so once their jobs are replayed and gone the next start
        // reads only up to the bound. Set only now: a start stopped during the replay must read them again.
        if (damaged || aboveBound)
        {
            var highest = replayed.FindLast(batch => batch.Id <= bound);
            if (highest.Text is not null)
            {
                prefs.SetInt(PrefsMaxBatchIdKey, highest.Id);
            }
            else
            {
                prefs.DeleteKey(PrefsMaxBatchIdKey);
            }
        }

        if (replayed.Count > 0 || damaged || aboveBound)
        {
            Save();
        }
    }

    public virtual void Store(TJob job)
    {
        var notDefault = Preconditions.True(job is not null && !EqualityComparer<TJob>.Default.Equals(job, default!), "!job.Equals(default(TJob))");
        var live = Preconditions.True(initialized && !disposed, "Store: initialized && !disposed");
        if (!notDefault || !live)
        {
            return;
        }

        if (currentBatchId == NoBatch)
        {
            // Every id is held by a batch not yet ended: storing into one would cost its jobs.
            if (!fullReported)
            {
                fullReported = true;
                JobStorageReport.Warn<PreferencesJobStorageLog>($"{PrefsPrefix}: every batch id is held by a batch not yet ended; no job is stored until one ends");
            }

            RaiseInsufficient(job);
            return;
        }

        try
        {
            var line = serializer.Serialize(job);
            var refused = string.IsNullOrEmpty(line) ? "Serialized string is null or empty" : JobLineRule.LineBreakError(line);
            if (refused is not null)
            {
                JobStorageReport.Warn<PreferencesJobStorageLog>($"{PrefsPrefix}: a job is not stored: {refused}");
                return;
            }

            var batchKey = GetBatchKey(currentBatchId);
            var countKey = GetBatchCountKey(currentBatchId);
            var count = prefs.GetInt(countKey, 0);
            if (count == 0)
            {
                prefs.SetString(batchKey, line);
            }
            else
            {
                var old = prefs.GetString(batchKey, string.Empty) ?? string.Empty;
                if (count >= MaxCallsPerBatch)
                {
                    var firstBreak = old.IndexOf('\n');
                    old = firstBreak < 0 ? old : old[(firstBreak + 1)..];
                }

                prefs.SetString(batchKey, old + "\n" + line);
            }

            prefs.SetInt(countKey, count + 1);
            if (prefs.GetInt(PrefsMaxBatchIdKey, 0) < currentBatchId)
            {
                prefs.SetInt(PrefsMaxBatchIdKey, currentBatchId);
            }

            Save();
        }
        catch (Exception e)
        {
            JobStorageReport.Warn<PreferencesJobStorageLog>($"{PrefsPrefix}: a job could not be stored", e);
        }
    }

    public virtual int BeginBatch()
    {
        if (!Preconditions.True(initialized && !disposed, "BeginBatch: initialized && !disposed"))
        {
            return 0;
        }

        // With no id free, the batch closed now holds nothing stored; its id says so and its end touches nothing.
        var closed = currentBatchId;
        if (closed != NoBatch)
        {
            notEndedBatches.Add(closed);
        }

        currentBatchId = NextBatchId(closed);
        ClearCount(currentBatchId);
        return closed;
    }

    public virtual void EndBatch(int batchId)
    {
        if (!Preconditions.True(initialized && !disposed, "EndBatch: initialized && !disposed"))
        {
            return;
        }

        if (batchId == NoBatch)
        {
            return;
        }

        try
        {
            notEndedBatches.Remove(batchId);
            prefs.DeleteKey(GetBatchKey(batchId));
            prefs.DeleteKey(GetBatchCountKey(batchId));
            if (currentBatchId == NoBatch)
            {
                currentBatchId = NextBatchId(-1);
                ClearCount(currentBatchId);
            }

            Save();
        }
        catch (Exception e)
        {
            JobStorageReport.Warn<PreferencesJobStorageLog>($"{PrefsPrefix}: batch {batchId} could not be ended", e);
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (disposing && configured)
        {
            try
            {
                Save();
            }
            catch (Exception)
            {
                // Nothing left to tell; what was saved before stays.
            }
        }
    }

    private void Replay(string text)
    {
        foreach (var piece in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                var (data, additional) = JobLineRule.Split(piece);
                var job = serializer.Deserialize(data, additional);
                if (job is null || EqualityComparer<TJob>.Default.Equals(job, default!))
                {
                    continue;
                }

                var handlers = OnJobLoaded;
                if (handlers is not null)
                {
                    EventsUtil.SafeInvoke(handlers, Log<PreferencesJobStorageLog>.Instance, this, new JobEventArgs<TJob>(job));
                }
            }
            catch (Exception)
            {
                // One unreadable job costs only itself.
            }
        }
    }

    /// <summary>
    /// The highest batch id this store hands out or reads: the cycle (MaxConcurrentBatches + 1 ids), as many
    /// again past it for a caller that keeps every id of the cycle open, and twice that for the ids a replay
    /// passes over (those of the run before, which may itself have stopped during its replay).
    /// </summary>
    protected int IdBound => 4 * (Math.Max(0, batcherSettings.MaxConcurrentBatches) + 1);

    // Passes over open batches and the ids the replay still needs; when no id up to the bound is left, takes
    // a read one (which then holds new jobs and is not deleted), and else none: an open batch is never reused.
    private int NextBatchId(int after)
    {
        var max = batcherSettings.MaxConcurrentBatches;
        if (notReplayedYet.Count > 0)
        {
            var blocked = new HashSet<int>(notEndedBatches);
            blocked.UnionWith(notReplayedYet);
            var free = BatchIds.Next(after, max, blocked, IdBound);
            if (free >= 0)
            {
                return free;
            }
        }

        var id = BatchIds.Next(after, max, notEndedBatches, IdBound);
        if (id < 0)
        {
            return NoBatch;
        }

        notReplayedYet.Remove(id);
        return id;
    }

    // The first store into a new batch then replaces whatever an ended batch left under its entry.
    private void ClearCount(int batchId)
    {
        if (batchId != NoBatch)
        {
            fullReported = false;
            prefs.DeleteKey(GetBatchCountKey(batchId));
        }
    }

    private void RaiseInsufficient(TJob job)
    {
        var handlers = insufficientJobStorage;
        if (handlers is not null)
        {
            EventsUtil.SafeInvoke(handlers, Log<PreferencesJobStorageLog>.Instance, this, new InsufficientJobStorageEventArgs<TJob>(job));
        }
    }

    private void Save()
    {
        if (SavePreferences)
        {
            prefs.Save();
        }
    }

    private string GetBatchKey(int batchId) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", PrefsPrefix, batchId);

    private string GetBatchCountKey(int batchId) => string.Format(CultureInfo.InvariantCulture, "{0}{1}-cnt", PrefsPrefix, batchId);
}
