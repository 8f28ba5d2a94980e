/*
 * Stores tracking units through FileJobStorage, adding the folder, the file prefix and a
 * serializer built on the call factory. When the base raises OnJobLoaded for a unit, ForwardLoaded
 * raises it again as OnTrackEventsLoaded, the event that IBatchedTrackStorage promises.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>The queue files of tracking units: "TrackCalls" + batch id + ".txt" in path/"trackCalls", one line per unit.</summary>
public class FileTrackStorage : FileJobStorage<TrackEventBase>, IBatchedTrackStorage
{
    public const string JobPath = "trackCalls";
    public const string FileNamePrefix = "TrackCalls";

    public FileTrackStorage(ThreadDispatcherBase mainThreadDispatcher, TrackCallFactoryBase? trackCallFactory, string path, BatcherSettings batcherSettings)
        : this(mainThreadDispatcher, trackCallFactory, path, null, batcherSettings, null)
    {
    }

    public FileTrackStorage(
        ThreadDispatcherBase mainThreadDispatcher, TrackCallFactoryBase? trackCallFactory, string path, SingleThreadDispatcher? ioDispatcher,
        BatcherSettings batcherSettings, IFileSystem? fileSystem)
        : base(mainThreadDispatcher, JobPath, path, FileNamePrefix, ioDispatcher, batcherSettings, new TrackJobSerializer(trackCallFactory), fileSystem)
    {
        // Runs after the base constructor, so only loads raised from here on are forwarded.
        OnJobLoaded += ForwardLoaded;
    }

    public event EventHandler<TrackEventEventArgs>? OnTrackEventsLoaded;

    private void ForwardLoaded(object? sender, JobEventArgs<TrackEventBase> e)
    {
        // Nothing is buffered: a unit loaded while no handler is attached is not announced later,
        // so subscribe before the replay.
        if (OnTrackEventsLoaded is { } handlers)
        {
            handlers(sender, new TrackEventEventArgs(e.Job));
        }
    }
}
