namespace Quorvel.Drak.Services.Common;

/// <summary>
/// A persistent copy of a batcher's queue, grouped by batch: jobs stored and not yet ended come back
/// through <see cref="OnJobLoaded"/> at the next <see cref="Init"/>.
/// </summary>
public interface IBatchedJobStorage<TJob> : IDisposable
{
    event EventHandler<JobEventArgs<TJob>>? OnJobLoaded;

    event EventHandler<InsufficientJobStorageEventArgs<TJob>>? OnInsufficientJobStorage;

    bool IsDisposed { get; }

    /// <summary>Replays what earlier runs left; subscribe to <see cref="OnJobLoaded"/> first.</summary>
    void Init();

    void Store(TJob job);

    /// <summary>As <see cref="Store"/>, telling whether the write was taken on; false means the job is in memory only.</summary>
    bool TryStore(TJob job)
    {
        Store(job);
        return true;
    }

    /// <summary>
    /// Asks the store to keep every batch an earlier run left until <see cref="EndBatch"/> is called with the
    /// id its replayed jobs carry (<see cref="JobEventArgs{TJob}.ReplayedBatch"/>), instead of letting it go
    /// once the jobs were handed out; so a subscriber that does not store replayed jobs again leaves each on
    /// disk exactly once. Call before <see cref="Init"/>; false when the store cannot.
    /// </summary>
    bool KeepReplayedBatches() => false;

    /// <summary>Closes the current batch and returns its id; later jobs go to the next batch.</summary>
    int BeginBatch();

    /// <summary>Forgets a batch closed by <see cref="BeginBatch"/>.</summary>
    void EndBatch(int batchId);
}
