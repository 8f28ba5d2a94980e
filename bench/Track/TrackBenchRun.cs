/*
 * Sets up a real batched service and file store over a fresh temporary folder, with only the
 * network side replaced. A run goes in one order: construct, TrackAll once, then Finish once,
 * which closes the service, counts the lines on disk and deletes the folder. The store writes
 * through the io dispatcher, so waiting on that is how the run knows its writes are done.
 */
using System.Globalization;
using KitFakes;
using Quorvel.Core.Net;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;
using Quorvel.Drak.Services.Track.Impl;

namespace Bench.Track;

/// <summary>
/// One batched service with its normal-priority queue file in a folder of its own. Offline nothing leaves;
/// sending, the first due batch goes out and never comes back, so the rest wait behind it as on a slow
/// network. <see cref="Finish"/> checks that every tracked event has its line on disk and nothing was dropped.
/// </summary>
internal sealed class TrackBenchRun
{
    public const int Events = 10_000;

    private readonly string root = Directory.CreateTempSubdirectory("bench-track-").FullName;
    private readonly SingleThreadDispatcher io;
    private readonly NormalPriorityFileTrackStorage store;
    private readonly BatchedTrackService service;
    /// <summary>
    /// Counts both kinds of drop the service reports, calls and single events; Finish demands zero.
    /// </summary>
    private int dropped;

    /// <summary>
    /// With sending false the service sees an offline network. The signed-in session is put on the
    /// client before the wire and the service are built on it.
    /// </summary>
    public TrackBenchRun(bool sending)
    {
        var device = new DeviceInfoDefault();
        var client = new ServiceClient(new WebClientNoOp(), new ServicesSettings.Builder { QuorvelAppId = "bench" }.Build(), device);
        var hooks = new TrackHooks();
        var ids = new FixedAppLoadIdProvider(7351940120003L);
        var session = new ServiceSession(null, new Yelmid(4242), Snid.Quorvel, new Snuid("4242"), null);
        session.SetPlayerId(new Pid(4242));
        session.SetToken("bench", DateTime.UtcNow.AddDays(1));
        client.SetSession(session);
        Wire = new HeldWire(client, ids, hooks, device);
        var settings = BatchedTrackSettings.DefaultBuilder.Build()!;
        // The dispatcher takes its queue limit from the same settings the store gets.
        io = new SingleThreadDispatcher(settings.NormalPrioritySettings!.MaxQueuedJobs);
        store = new NormalPriorityFileTrackStorage(new ImmediateThreadDispatcher(), Wire.GetTrackCallFactory(), root, settings, io, null);
        service = new BatchedTrackService(
            Wire, client, new FakeNetStatus { IsOnline = sending }, HeartBeat, settings, store, null, null, ids, hooks, new TrackAppTransparencyProvider(new InMemoryPreferences(), device, false));
        service.OnCallDropped += (_, _) => dropped++;
        service.OnTrackEventDropped += (_, _) => dropped++;
        // Lets the I/O queued while opening the store finish here, so it does not run into the
        // tracking that follows.
        io.WaitToFinish();
    }

    /// <summary>
    /// The initializer runs before the constructor body, so the heartbeat exists when the service
    /// is given it.
    /// </summary>
    public ManualHeartBeat HeartBeat { get; } = new();

    public HeldWire Wire { get; }

    public void TrackAll(Taxonomy taxonomy)
    {
        for (var i = 0; i < Events; i++)
        {
            service.LogCount("games", i, taxonomy, "3.1.0");
        }
    }

    /// <summary>
    /// The order matters: the queue is drained first so that the refused count is final, and the
    /// files are read only after the service is disposed. The folder goes before the check, so a
    /// failed run leaves none behind.
    /// </summary>
    public void Finish()
    {
        io.WaitToFinish();
        var refused = store.DroppedCount;
        service.Dispose();
        var directory = Path.Join(root, NormalPriorityFileTrackStorage.SubDirectory, FileTrackStorage.JobPath);
        var lines = Directory.GetFiles(directory).Sum(file => File.ReadLines(file).Count());
        Directory.Delete(root, recursive: true);
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture, "// queue lines on disk: {0} of {1} tracked, dropped {2}, writes refused {3}, batches sent {4}", lines, Events, dropped, refused, Wire.Sends));
        // Lines must match exactly, so surplus lines fail as well as lost ones. A batch in flight
        // still counts, because its send never completes and its lines stay on disk.
        if (lines != Events || dropped != 0 || refused != 0)
        {
            throw new InvalidOperationException("The queue file does not hold every tracked event.");
        }
    }
}

