/*
 * Checks how files left by earlier runs are set aside, delivered through OnJobLoaded and finally
 * removed. Replay crosses two queues: the I/O dispatcher renames the old files to
 * Jobs-replay-N.txt and reads them, then the main dispatcher delivers their jobs. The tests drain
 * the two separately, with WaitToFinish and ProcessQueue, to stop between these steps and look at
 * the files.
 */
namespace Kit.Tests.Net.JobStorage;

/// <summary>The replay of earlier runs never leaves a moment at which a crash would lose a job.</summary>
public sealed class FileJobStorageReplayTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Replayed_jobs_stored_again_replace_their_old_file_only_once_they_are_written(bool onDisk)
    {
        using var rig = new StoreRig(onDisk);
        rig.WriteFile("Jobs0.txt", "a,1", "b,2");
        rig.WriteFile("Jobs3.txt", "c,3");

        var store = rig.Open(subscribe: false, init: false);
        var delivered = new List<string>();
        // Storing from inside the handler puts each replayed job into this run's open batch, so
        // the old file has to outlive those writes. Init refuses a store without a subscriber,
        // hence the handler comes first.
        store.OnJobLoaded += (_, e) =>
        {
            delivered.Add(e.Job.Text);
            store.Store(e.Job);
        };
        store.Init();
        rig.Io.WaitToFinish();

        // Read, not yet delivered: the old lines are still on disk beside this run's new batch 0.
        Assert.Empty(delivered);
        Assert.Equal(["Jobs-replay-0.txt", "Jobs-replay-1.txt", "Jobs0.txt"], rig.Files());
        // The first two names are the replay files. Lines are sorted because the test does not fix
        // which old file gets which number.
        Assert.Equal(["a,1", "b,2", "c,3"], rig.Files()[..2].SelectMany(rig.Lines).Order(StringComparer.Ordinal));

        rig.Settle();
        store.Dispose();

        Assert.Equal(["a,1", "b,2", "c,3"], delivered.Order(StringComparer.Ordinal));
        Assert.Equal(["Jobs0.txt"], rig.Files());
        Assert.Equal(["a,1", "b,2", "c,3"], rig.Lines("Jobs0.txt").Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_store_disposed_before_the_delivery_leaves_the_files_for_the_next_start()
    {
        using var rig = new StoreRig(onDisk: false);
        rig.WriteFile("Jobs0.txt", "a,1", "b,2");

        var first = rig.Open();
        rig.Io.WaitToFinish();
        // Dispose falls between read and delivery. ProcessQueue still hands over both jobs, yet
        // the replay file stays, so the next start delivers them again: a repeat, not a loss.
        first.Dispose();
        rig.Main.ProcessQueue();
        Assert.Equal(["a,1", "b,2"], rig.Loaded);
        Assert.Equal(["Jobs-replay-0.txt"], rig.Files());
        Assert.Equal(["a,1", "b,2"], rig.AllLines());

        rig.Loaded.Clear();
        rig.Open();
        rig.Settle();
        Assert.Equal(["a,1", "b,2"], rig.Loaded);
    }

    [Fact]
    public void A_replayed_file_is_kept_when_some_of_its_jobs_could_not_be_stored_again()
    {
        using var rig = new StoreRig(onDisk: false, maxQueuedJobs: 2);
        rig.WriteFile("Jobs1.txt", "a,1", "b,2");
        var gate = new ManualResetEventSlim();
        var io = new Quorvel.Core.Util.SingleThreadDispatcher(10);

        var store = rig.Open(subscribe: false, init: false, io: io);
        store.OnJobLoaded += (_, e) =>
        {
            // Three stores per job while the I/O queue is held: the queue of two cannot take them all.
            store.Store(e.Job);
            store.Store(e.Job);
            store.Store(e.Job);
        };
        store.Init();
        // The read must finish before the gate holds the I/O thread, or ProcessQueue would have
        // nothing to deliver. Two jobs stored three times make six writes against a limit of two.
        io.WaitToFinish();
        io.Invoke(() => gate.Wait(TimeSpan.FromSeconds(30)));
        rig.Main.ProcessQueue();
        gate.Set();
        rig.Settle();

        Assert.True(store.DroppedCount > 0);
        Assert.Contains("Jobs-replay-0.txt", rig.Files());
        store.Dispose();
    }

    [Theory]
    [InlineData("Move")]
    [InlineData("Open")]
    public void A_file_that_cannot_be_set_aside_or_read_is_neither_emptied_nor_deleted(string failing)
    {
        using var rig = new StoreRig(onDisk: false);
        var watched = new WatchedFileSystem(rig.Memory!)
        {
            Fault = (operation, _) => operation == failing ? new UnauthorizedAccessException("denied for the test") : null,
        };
        rig.WriteFile("Jobs0.txt", "a,1", "b,2");
        rig.FileSystem = watched;

        var store = rig.Open();
        store.Store(new TextJob("new,1"));
        // BeginBatch closes the batch with "new,1" and EndBatch gives it up, so that line goes.
        // "next,2" lies in the batch opened in between and outlives Dispose.
        var closed = store.BeginBatch();
        store.Store(new TextJob("next,2"));
        store.EndBatch(closed);
        rig.Settle();
        store.Dispose();

        Assert.Empty(rig.Loaded);
        Assert.Equal(["a,1", "b,2", "next,2"], rig.AllLines().Order(StringComparer.Ordinal));

        rig.FileSystem = rig.Memory!;
        rig.Open();
        rig.Settle();
        Assert.Equal(["a,1", "b,2", "next,2"], rig.Loaded.Order(StringComparer.Ordinal));
    }
}
