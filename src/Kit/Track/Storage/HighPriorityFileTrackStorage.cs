/*
 * Keeps high-priority units apart from the normal queue by moving the root folder. The base still
 * adds its own folder, so batch 7 under "data" lies in
 * data/trackCallsHigh/trackCalls/TrackCalls7.txt.
 */
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Track.Impl;

/// <summary>The high-priority queue files, below path/"trackCallsHigh".</summary>
public class HighPriorityFileTrackStorage : FileTrackStorage
{
    public const string SubDirectory = "trackCallsHigh";

    /// <summary>
    /// Null settings reach the base constructor as null instead of failing in this argument list;
    /// the ! only quiets the compiler and checks nothing.
    /// </summary>
    public HighPriorityFileTrackStorage(
        ThreadDispatcherBase mainThreadDispatcher, TrackCallFactoryBase? trackCallFactory, string path, BatchedTrackSettings batchTrackSettings)
        : base(mainThreadDispatcher, trackCallFactory, Path.Join(path, SubDirectory), batchTrackSettings?.HighPrioritySettings!)
    {
    }

    /// <summary>As the registered form, with the I/O queue and file system given (tests, benchmarks).</summary>
    public HighPriorityFileTrackStorage(
        ThreadDispatcherBase mainThreadDispatcher, TrackCallFactoryBase? trackCallFactory, string path, BatchedTrackSettings batchTrackSettings,
        SingleThreadDispatcher? ioDispatcher, IFileSystem? fileSystem)
        : base(mainThreadDispatcher, trackCallFactory, Path.Join(path, SubDirectory), ioDispatcher, batchTrackSettings?.HighPrioritySettings!, fileSystem)
    {
    }
}
