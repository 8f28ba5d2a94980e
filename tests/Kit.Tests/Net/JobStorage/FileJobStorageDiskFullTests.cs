/*
 * Checks how a job store behaves when its disk fills up while it writes a job or opens a batch.
 * Two tests flip StorageIsFull on the rig's in-memory file system, and the third uses a real Linux
 * device. Each settles the rig before it changes the disk and again before it looks at events or
 * files, so that earlier work is not caught by the change.
 */
namespace Kit.Tests.Net.JobStorage;

public sealed class FileJobStorageDiskFullTests
{
    [Fact]
    public void A_full_disk_raises_the_event_once_on_the_main_thread_stops_the_batch_and_deletes_its_file()
    {
        using var rig = new StoreRig(onDisk: false);
        var store = rig.Open();
        var events = new List<(object? Sender, TextJob Job, int Thread)>();
        store.OnInsufficientJobStorage += (sender, e) => events.Add((sender, e.JobCall, Environment.CurrentManagedThreadId));
        store.Store(new TextJob("a,1"));
        rig.Settle();

        rig.Memory!.StorageIsFull = true;
        // This job meets the full disk and is the one reported. The next belongs to the same
        // stopped batch and raises no second event.
        store.Store(new TextJob("b,2"));
        store.Store(new TextJob("c,3"));
        rig.Settle();

        var raised = Assert.Single(events);
        Assert.Same(store, raised.Sender);
        Assert.Equal(new TextJob("b,2"), raised.Job);
        Assert.Equal(Environment.CurrentManagedThreadId, raised.Thread);
        // The file goes as a whole, so "a,1", stored while there was room, is gone too.
        Assert.Empty(rig.Files());

        // Writing comes back with the next batch once there is room again.
        rig.Memory.StorageIsFull = false;
        store.BeginBatch();
        store.Store(new TextJob("d,4"));
        // Disposed before the file is read, so that "d,4" has been written out.
        store.Dispose();
        Assert.Equal(["Jobs1.txt"], rig.Files());
        Assert.Equal(["d,4"], rig.Lines("Jobs1.txt"));
    }

    [Fact]
    public void A_full_disk_while_opening_a_batch_raises_the_event_with_no_job()
    {
        using var rig = new StoreRig(onDisk: false);
        var store = rig.Open();
        var events = new List<TextJob?>();
        store.OnInsufficientJobStorage += (_, e) => events.Add(e.JobCall);
        rig.Settle();
        rig.Memory!.StorageIsFull = true;

        store.BeginBatch();
        store.Store(new TextJob("a,1"));
        rig.Settle();

        // The flush of the closing batch and the open of the next both meet the full disk.
        Assert.NotEmpty(events);
        // The failure belongs to the batch and not to a single job, so handlers must cope with a
        // null JobCall.
        Assert.All(events, Assert.Null);
        store.Dispose();
    }

    [Fact]
    public void A_device_out_of_space_is_a_full_disk_on_linux()
    {
        // Elsewhere the test returns early and counts as passed, without having checked anything.
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full"))
        {
            return;
        }

        using var rig = new StoreRig(onDisk: true);
        var store = rig.Open();
        var events = new List<TextJob>();
        store.OnInsufficientJobStorage += (_, e) => events.Add(e.JobCall);
        rig.Settle();

        // Batch 1's file is a link to a device that refuses every write with ENOSPC; deleting it removes the link only.
        File.CreateSymbolicLink(Path.Join(rig.Dir, "Jobs1.txt"), "/dev/full");
        store.BeginBatch();
        store.Store(new TextJob("a,1"));
        store.Store(new TextJob("b,2"));
        rig.Settle();

        // Only the first job is reported, though the second was stored in the same batch.
        Assert.Equal([new TextJob("a,1")], events);
        Assert.False(File.Exists(Path.Join(rig.Dir, "Jobs1.txt")));
        Assert.True(File.Exists("/dev/full"));
        store.Dispose();
    }
}
