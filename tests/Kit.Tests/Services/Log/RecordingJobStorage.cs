/*
 * Stands in for a batched job storage by keeping entries in memory and adding a line to Calls for
 * each method called, so a test can compare the whole order of calls.
 */
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Log;

namespace Kit.Tests.Services.Log;

/// <summary>A job storage that only writes down what it is asked, in order.</summary>
internal sealed class RecordingJobStorage : IBatchedJobStorage<LogEntry>
{
    private int nextBatch;

#pragma warning disable CS0067 // Nothing is replayed or full here.
    public event EventHandler<JobEventArgs<LogEntry>>? OnJobLoaded;

    public event EventHandler<InsufficientJobStorageEventArgs<LogEntry>>? OnInsufficientJobStorage;
#pragma warning restore CS0067

    public List<string> Calls { get; } = [];

    /// <summary>
    /// Holds the same LogEntry objects that were passed in, not copies.
    /// </summary>
    public List<LogEntry> Stored { get; } = [];

    public bool IsDisposed { get; private set; }

    public Action? Disposing { get; init; }

    public void Init() => Calls.Add("Init");

    public void Store(LogEntry job)
    {
        Stored.Add(job);
        Calls.Add("Store " + job.SerializeData());
    }

    public int BeginBatch()
    {
        // Records the id before it is incremented, so the first batch is logged and returned as 0.
        Calls.Add("BeginBatch " + nextBatch);
        return nextBatch++;
    }

    public void EndBatch(int batchId) => Calls.Add("EndBatch " + batchId);

    public void Dispose()
    {
        // Set before the callback runs, which therefore already sees the storage as disposed.
        IsDisposed = true;
        Calls.Add("Dispose");
        Disposing?.Invoke();
    }
}
