/*
 * Runs the file and preference queue stores over in-memory backends and checks paths, exact line
 * text and replay. A file store works through two dispatchers, its own I/O dispatcher and a shared
 * main one that runs only when pumped, so Settle has to drain both before a test looks at files or
 * loaded units. A second store over the same backend plays the part of the next run. The
 * preference store needs no dispatcher: its units have been replayed by the time Init returns.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Track;
using Quorvel.Drak.Services.Track.Impl;

namespace Kit.Tests.Track.Storage;

/// <summary>The per-priority queue files on a file system: where they live, what a line holds, and replay into a new run.</summary>
public sealed class FileTrackStorageTests
{
    private readonly FileSystemInMemory files = new();
    private readonly string root = Path.Join(FileSystemInMemory.Separator, "data-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Actions posted here wait until Settle calls ProcessQueue, so the load events are raised on
    /// the test thread and the lists they fill need no lock.
    /// </summary>
    private readonly ManualThreadDispatcher main = new(invokeOnThisThread: false);
    private readonly BatchedTrackSettings settings = BatchedTrackSettings.DefaultBuilder.Build()!;
    private readonly JsonTrackCallFactory factory = new();

    [Theory]
    [InlineData(false, "trackCallsNormal")]
    [InlineData(true, "trackCallsHigh")]
    public void Each_priority_keeps_its_lines_in_its_own_directory(bool high, string directory)
    {
        var io = new SingleThreadDispatcher(100);
        FileTrackStorage store = high
            ? new HighPriorityFileTrackStorage(main, factory, root, settings, io, files)
            : new NormalPriorityFileTrackStorage(main, factory, root, settings, io, files);
        store.OnTrackEventsLoaded += (_, _) => { };
        store.Init();

        store.Store(new TrackEvent(factory.CreateCountTrack("games", 4, overrideFromTime: new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc))!));
        Settle(io);
        store.Dispose();

        var file = Path.Join(root, directory, "trackCalls", "TrackCalls0.txt");
        // 2024-01-01 00:00 UTC is 1704067200 in Unix seconds. The call's members are stored as a
        // JSON string, hence the doubled escaping, and the event name and format version follow
        // the last comma.
        Assert.Equal(
            "{\"trackCall\":\"\\\"counter\\\":\\\"games\\\",\\\"clientDeviceTs\\\":1704067200,\\\"value\\\":4\"},count|v1" + Environment.NewLine,
            files.File.ReadAllText(file));
    }

    [Fact]
    public void Units_left_by_one_run_are_replayed_into_the_next_as_they_were_stored()
    {
        var firstIo = new SingleThreadDispatcher(100);
        var first = new NormalPriorityFileTrackStorage(main, factory, root, settings, firstIo, files);
        first.OnTrackEventsLoaded += (_, _) => { };
        first.Init();
        // A high-priority event goes into the normal store on purpose: reading it back as high
        // shows that the flag travels in the line and is not taken from the directory.
        var typed = new TrackEvent("count.x", "1.0.0", "{\"k\":1}", true);
        typed.BatchUuidAndIndex("U", 2);
        first.Store(new TrackEvent(factory.CreateCountTrack("games", 1)!));
        first.Store(typed);
        Settle(firstIo);
        // Settle comes first so that both lines are written before the store closes.
        first.Dispose();

        var secondIo = new SingleThreadDispatcher(100);
        var second = new NormalPriorityFileTrackStorage(main, factory, root, settings, secondIo, files);
        var loaded = new List<TrackEventBase?>();
        second.OnTrackEventsLoaded += (_, e) => loaded.Add(e.TrackEvent);
        second.Init();
        Settle(secondIo);

        // Replay keeps the storing order, the wrapped call first and the typed event second.
        Assert.Equal(["count", "count.x"], loaded.Select(u => u!.EventName));
        Assert.Equal(("U", 2, true), (loaded[1]!.BatchUuid, loaded[1]!.BatchIndex, loaded[1]!.HighPriority));
        Assert.NotNull(loaded[0]!.TrackCall);
        second.Dispose();
    }

    [Fact]
    public void The_preference_store_keeps_its_units_under_its_prefix()
    {
        var prefs = new InMemoryPreferences();
        var store = new PreferencesTrackStorage(prefs, factory, "Test", settings.NormalPrioritySettings!);
        store.OnTrackEventsLoaded += (_, _) => { };
        store.Init();
        store.Store(new TrackEvent(factory.CreateCountTrack("games", 1)!));

        // The same preferences and the same prefix are what let this second store find the unit;
        // the first one is not disposed beforehand.
        var again = new PreferencesTrackStorage(prefs, factory, "Test", settings.NormalPrioritySettings!);
        var loaded = new List<string?>();
        again.OnTrackEventsLoaded += (_, e) => loaded.Add(e.TrackEvent!.EventName);
        again.Init();

        Assert.Equal(["count"], loaded);
    }

    private void Settle(SingleThreadDispatcher io)
    {
        // Work bounces between the two dispatchers: finished I/O can post to the main queue, and
        // running that queue can start more I/O. The loop ends only when the main queue is still
        // empty after the I/O dispatcher has finished.
        do
        {
            io.WaitToFinish();
            main.ProcessQueue();
            io.WaitToFinish();
        }
        while (main.HasQueuedActions);
    }
}
