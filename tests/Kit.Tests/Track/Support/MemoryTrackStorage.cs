using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Support;

/// <summary>
/// A queue store in memory with the file store's batch rules: units go to the current file, a batch takes
/// that file and new units go to the next, ending a batch deletes its file. Every call is logged in order.
/// Units to replay at Init are given beforehand.
/// </summary>
internal sealed class MemoryTrackStorage : IBatchedTrackStorage
{
    private readonly List<TrackEventBase?> toReplay = [];
    private int nextFile = 1;

    public event EventHandler<JobEventArgs<TrackEventBase>>? OnJobLoaded;

#pragma warning disable CS0067 // The memory store is never full.
    public event EventHandler<InsufficientJobStorageEventArgs<TrackEventBase>>? OnInsufficientJobStorage;
#pragma warning restore CS0067

    public event EventHandler<TrackEventEventArgs>? OnTrackEventsLoaded;

    public bool IsDisposed { get; private set; }

    public int CurrentFile { get; private set; }

    /// <summary>The files and the units in them, in storing order.</summary>
    public Dictionary<int, List<TrackEventBase>> Files { get; } = new() { [0] = [] };

    /// <summary>"Store name", "Begin n", "End n", "Init", "Dispose" in the order they came.</summary>
    public List<string> Log { get; } = [];

    public IEnumerable<TrackEventBase> OnDisk => Files.Values.SelectMany(units => units);

    /// <summary>Every unit ever stored, once each, in the order first stored.</summary>
    public List<TrackEventBase> EverStored { get; } = [];

    public int StoresOf(TrackEventBase unit) => Log.Count(entry => entry == "Store " + Describe(unit));

    public MemoryTrackStorage WithReplay(params TrackEventBase?[] units)
    {
        toReplay.AddRange(units);
        return this;
    }

    /// <summary>When set, Init only records; <see cref="DeliverReplay"/> hands the units over later, as the file store posts them.</summary>
    public bool DeferReplay { get; set; }

    public void Init()
    {
        Log.Add("Init");
        if (!DeferReplay)
        {
            DeliverReplay();
        }
    }

    public void DeliverReplay()
    {
        foreach (var unit in toReplay)
        {
            OnJobLoaded?.Invoke(this, new JobEventArgs<TrackEventBase>(unit!));
            OnTrackEventsLoaded?.Invoke(this, new TrackEventEventArgs(unit));
        }
    }

    public void Store(TrackEventBase job)
    {
        if (IsDisposed)
        {
            Log.Add("Refused " + Describe(job));
            return;
        }

        Log.Add("Store " + Describe(job));
        Files[CurrentFile].Add(job);
        if (!EverStored.Contains(job))
        {
            EverStored.Add(job);
        }
    }

    public int BeginBatch()
    {
        var closed = CurrentFile;
        Log.Add("Begin " + closed);
        CurrentFile = nextFile++;
        Files[CurrentFile] = [];
        return closed;
    }

    public void EndBatch(int batchId)
    {
        Log.Add("End " + batchId);
        Files.Remove(batchId);
    }

    public void Dispose()
    {
        Log.Add("Dispose");
        IsDisposed = true;
    }

    public static string Describe(TrackEventBase unit) => unit.EventName + "#" + unit.BatchIndex;
}
