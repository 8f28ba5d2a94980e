using Quorvel.Core.Util;

namespace Kit.Tests.Net.JobStorage;

/// <summary>The I/O queue's bound costs job writes only, never an open, a switch or a delete.</summary>
public sealed class FileJobStorageQueueTests
{
    [Fact]
    public void A_full_queue_drops_and_counts_writes_but_runs_every_switch_and_delete()
    {
        using var rig = new StoreRig(onDisk: false, maxQueuedJobs: 3);
        var io = new SingleThreadDispatcher(3);
        var store = rig.Open(io: io);
        rig.Settle();
        using var gate = new ManualResetEventSlim();
        io.Invoke(() => gate.Wait(TimeSpan.FromSeconds(30)));

        for (var i = 0; i < 5; i++)
        {
            store.Store(new TextJob($"first{i},x"));
        }

        // Queued behind a full queue of writes: a lost switch would send "second" into the ended batch.
        var closed = store.BeginBatch();
        store.EndBatch(closed);
        Assert.Equal(3, store.QueuedCount);
        Assert.Equal(2, store.DroppedCount);

        gate.Set();
        rig.Settle();
        store.Store(new TextJob("second,x"));
        store.Dispose();

        Assert.Equal(0, store.QueuedCount);
        Assert.Equal(["Jobs1.txt"], rig.Files());
        Assert.Equal(["second,x"], rig.Lines("Jobs1.txt"));
    }

    [Fact]
    public void Work_whose_drain_a_full_shared_dispatcher_refused_runs_on_the_next_call_or_at_dispose()
    {
        using var rig = new StoreRig(onDisk: false);
        var shared = new SingleThreadDispatcher(1);
        using var gate = new ManualResetEventSlim();
        shared.Invoke(() => gate.Wait(TimeSpan.FromSeconds(30)));

        // The dispatcher is full, so the drain Init posts is refused.
        var store = rig.Open(io: shared);
        gate.Set();
        shared.WaitToFinish();
        Assert.Empty(rig.Files());

        store.Store(new TextJob("a,1"));
        shared.WaitToFinish();
        Assert.Equal(["Jobs0.txt"], rig.Files());

        gate.Reset();
        shared.Invoke(() => gate.Wait(TimeSpan.FromSeconds(30)));
        store.Store(new TextJob("b,2"));
        gate.Set();
        store.Dispose();
        Assert.Equal(["a,1", "b,2"], rig.Lines("Jobs0.txt"));
    }
}
