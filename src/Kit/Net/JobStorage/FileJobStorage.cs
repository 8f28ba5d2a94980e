using System.Collections.Concurrent;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

/// <summary>
/// Keeps a copy of every stored job in one text file per batch (<c>fileName</c> + batch id + ".txt" in
/// <c>path</c>/<c>jobPath</c>), one job a line. The public operations only check flags and queue work;
/// the files are touched on the store's own serial I/O queue, and replayed jobs and the disk-full event
/// come back on the main-thread dispatcher. Call the public operations from one thread.
/// </summary>
public partial class FileJobStorage<TJob> : IBatchedJobStorage<TJob>, IDisposable
{
    // Once per job type: stores of one type never touch files at the same time, and one directory has
    // at most one live store of a type.
    private static readonly object lockInstancesObj = new();
    private static readonly object lockWriterObj = new();
    private static readonly ConcurrentDictionary<string, FileJobStorage<TJob>> instances = new(StringComparer.Ordinal);

    private readonly string jobPath = string.Empty;
    private readonly ThreadDispatcherBase mainThreadDispatcher = null!;
    private readonly SingleThreadDispatcher fileIODispatcher = null!;
    private readonly bool ownsIoDispatcher;
    private readonly BatcherSettings batcherSettings = null!;
    private readonly IJobSerializer<TJob> serializer = null!;
    private readonly IFileSystem fileSystem = null!;
    private readonly string path = string.Empty;
    private readonly string fileName = string.Empty;
    private readonly bool configured;

    // The caller's side: the batch new jobs go to and the batches begun and not yet ended.
    private readonly HashSet<int> notEndedBatches = [];
    private volatile bool disposed;
    private int currentBatchId;
    private bool initialized;
    private bool keepReplayed;

    public FileJobStorage(ThreadDispatcherBase mainThreadDispatcher, string jobPath, string path, string fileName, BatcherSettings batcherSettings, IJobSerializer<TJob> serializer)
        : this(mainThreadDispatcher, jobPath, path, fileName, null, batcherSettings, serializer, null)
    {
    }

    /// <param name="ioDispatcher">The serial I/O queue; null makes one bounded by <c>MaxQueuedJobs</c>.</param>
    /// <param name="fileSystem">Null means the device's file system.</param>
    public FileJobStorage(ThreadDispatcherBase mainThreadDispatcher, string jobPath, string path, string fileName, SingleThreadDispatcher? ioDispatcher, BatcherSettings batcherSettings, IJobSerializer<TJob> serializer, IFileSystem? fileSystem)
    {
        // Every check is reported, so a bad set-up shows all its faults at once.
        var checks = new[]
        {
            Preconditions.NotNull(mainThreadDispatcher, "mainThreadDispatcher"),
            Preconditions.True(!string.IsNullOrEmpty(path), "!string.IsNullOrEmpty(path)"),
            Preconditions.True(!string.IsNullOrEmpty(fileName), "!string.IsNullOrEmpty(fileName)"),
            Preconditions.NotNull(batcherSettings, "batcherSettings"),
            Preconditions.NotNull(serializer, "serializer"),
            Preconditions.NotNull(jobPath, "jobPath"),
        };
        if (!checks.All(check => (bool)check))
        {
            return;
        }

        this.mainThreadDispatcher = mainThreadDispatcher;
        this.batcherSettings = batcherSettings;
        ownsIoDispatcher = ioDispatcher is null;
        fileIODispatcher = ioDispatcher ?? new SingleThreadDispatcher(Math.Max(1, batcherSettings.MaxQueuedJobs));
        this.jobPath = jobPath;
        this.path = Path.Join(path, jobPath);
        this.fileName = fileName;
        this.serializer = serializer;
        this.fileSystem = fileSystem ?? new FileSystem();
        drainAction = Drain;
        configured = true;

        lock (lockInstancesObj)
        {
            if (instances.TryGetValue(this.path, out var previous))
            {
                previous.Dispose();
            }

            instances[this.path] = this;
        }
    }

    public event EventHandler<JobEventArgs<TJob>>? OnJobLoaded;

    public event EventHandler<InsufficientJobStorageEventArgs<TJob>>? OnInsufficientJobStorage;

    public virtual bool IsDisposed => disposed;

    /// <summary>Jobs handed to <see cref="Store"/> whose write has not been handled yet.</summary>
    public int QueuedCount => Volatile.Read(ref queued);

    /// <summary>Jobs not written because the I/O queue already held <c>MaxQueuedJobs</c> writes; they live in memory only.</summary>
    public int DroppedCount => Volatile.Read(ref droppedWrites);

    /// <summary>The serial I/O queue the store's file work runs on.</summary>
    internal SingleThreadDispatcher IoDispatcher => fileIODispatcher;

    /// <summary>
    /// Replays the batch files of earlier runs, then opens batch 0. Needs an <see cref="OnJobLoaded"/>
    /// subscriber: without one the replayed jobs would have nowhere to go, so the store stays uninitialized
    /// and leaves every file where it is.
    /// </summary>
    /// <summary>Keeps replayed batch files until they are ended by the ids their jobs carry; before <see cref="Init"/> only.</summary>
    public virtual bool KeepReplayedBatches()
    {
        if (!configured || initialized)
        {
            return false;
        }

        keepReplayed = true;
        return true;
    }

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
        currentBatchId = 0;
        Enqueue(new IoWork(IoKind.Load, default, 0));
        Enqueue(new IoWork(IoKind.Open, default, 0));
    }

    /// <summary>Queues the job's write and returns at once.</summary>
    public virtual void Store(TJob job) => TryStore(job);

    /// <summary>Queues the job's write; false when it was not taken on (a check failed, or the write queue is full).</summary>
    public virtual bool TryStore(TJob job)
    {
        var notDefault = Preconditions.True(job is not null && !EqualityComparer<TJob>.Default.Equals(job, default!), "!job.Equals(default(TJob))");
        var live = Preconditions.True(initialized && !disposed, "initialized && !disposed");
        if (!notDefault || !live)
        {
            return false;
        }

        return EnqueueWrite(job);
    }

    public virtual int BeginBatch()
    {
        if (!Preconditions.True(initialized && !disposed, "initialized && !disposed"))
        {
            return 0;
        }

        var closed = currentBatchId;
        notEndedBatches.Add(closed);
        currentBatchId = BatchIds.Next(closed, batcherSettings.MaxConcurrentBatches, notEndedBatches);
        Enqueue(new IoWork(IoKind.Switch, default, currentBatchId));
        return closed;
    }

    public virtual void EndBatch(int batchId)
    {
        if (!Preconditions.True(initialized && !disposed, "initialized && !disposed"))
        {
            return;
        }

        notEndedBatches.Remove(batchId);
        Enqueue(new IoWork(IoKind.Delete, default, batchId));
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Lets the queued file work finish (writes included), then flushes the open batch to the disk; an
    /// empty open batch is deleted, and the directory with it when nothing else is left. Batches not yet
    /// ended stay on disk for the next start.
    /// </summary>
    protected virtual void Dispose(bool disposing)
    {
        if (!disposing || disposed)
        {
            return;
        }

        disposed = true;
        if (!configured)
        {
            return;
        }

        try
        {
            if (ownsIoDispatcher)
            {
                fileIODispatcher.Dispose();
            }
            else
            {
                fileIODispatcher.WaitToFinish();
            }

            // Work whose drain a full shared dispatcher refused still runs, here.
            Drain();
            CloseForGood();
        }
        catch (Exception)
        {
            // Disposing must not fail the owner's shutdown; what is on disk stays for the next start.
        }
        finally
        {
            ((ICollection<KeyValuePair<string, FileJobStorage<TJob>>>)instances).Remove(new(path, this));
        }
    }

    private string BatchFile(int batchId) => Path.Join(path, fileName + batchId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".txt");
}
