/*
 * Binds the FileTrackStorage base to one subdirectory and to the normal-priority part of the batch
 * settings; both constructors do no more than pass these on.
 */
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Track.Impl;

/// <summary>The normal-priority queue files, below path/"trackCallsNormal".</summary>
public class NormalPriorityFileTrackStorage : FileTrackStorage
{
    /// <summary>
    /// Part of the path on disk: lines queued under this name are not found by a store opened under
    /// another.
    /// </summary>
    public const string SubDirectory = "trackCallsNormal";

    /// <summary>
    /// Null batchTrackSettings does not throw here: the base receives null settings.
    /// </summary>
    public NormalPriorityFileTrackStorage(
        ThreadDispatcherBase mainThreadDispatcher, TrackCallFactoryBase? trackCallFactory, string path, BatchedTrackSettings batchTrackSettings)
        : base(mainThreadDispatcher, trackCallFactory, Path.Join(path, SubDirectory), batchTrackSettings?.NormalPrioritySettings!)
    {
    }

    /// <summary>As the registered form, with the I/O queue and file system given (tests, benchmarks).</summary>
    public NormalPriorityFileTrackStorage(
        ThreadDispatcherBase mainThreadDispatcher, TrackCallFactoryBase? trackCallFactory, string path, BatchedTrackSettings batchTrackSettings,
        SingleThreadDispatcher? ioDispatcher, IFileSystem? fileSystem)
        : base(mainThreadDispatcher, trackCallFactory, Path.Join(path, SubDirectory), ioDispatcher, batchTrackSettings?.NormalPrioritySettings!, fileSystem)
    {
    }
}
