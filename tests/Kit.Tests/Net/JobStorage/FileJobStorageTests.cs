/*
 * Exercises the file job store from Init to Dispose: batch ids and their files, replay of old
 * lines, refusal of bad input, and shutdown. Store appends to the open batch, BeginBatch closes
 * it, opens the next and returns the closed id, and EndBatch deletes the file of that id. File
 * work runs on an I/O dispatcher and deliveries on a main one, so the tests call Settle or Dispose
 * before they look at files or loaded jobs. Most go through StoreRig, and those with an onDisk
 * flag run against both kinds of file system.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.JobStorage;

public sealed class FileJobStorageTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_batch_is_one_file_and_ids_cycle_up_to_max_concurrent_batches(bool onDisk)
    {
        using var rig = new StoreRig(onDisk, maxConcurrentBatches: 3);
        var store = rig.Open();

        // Three switches without an EndBatch leave ids 0 to 2 closed but kept, and "d,4" lands in
        // the open batch 3. A limit of 3 therefore allows four ids, 0 to 3.
        foreach (var text in new[] { "a,1", "b,2", "c,3" })
        {
            store.Store(new TextJob(text));
            store.BeginBatch();
        }

        store.Store(new TextJob("d,4"));
        store.Dispose();

        Assert.Equal(["Jobs0.txt", "Jobs1.txt", "Jobs2.txt", "Jobs3.txt"], rig.Files());
        Assert.Equal([["a,1"], ["b,2"], ["c,3"], ["d,4"]], rig.Files().Select(rig.Lines));
    }

    [Fact]
    public void Ended_batches_free_their_ids_so_the_cycle_wraps_to_zero()
    {
        using var rig = new StoreRig(onDisk: false, maxConcurrentBatches: 3);
        var store = rig.Open();

        var ids = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            store.Store(new TextJob($"job{i},x"));
            // Each batch is ended before the cycle comes back to its id, so after 3 the next batch
            // can take 0 again. Six rounds close 0, 1, 2, 3, 0, 1 and leave 2 open for the last
            // job.
            var closed = store.BeginBatch();
            ids.Add(closed);
            store.EndBatch(closed);
        }

        store.Store(new TextJob("last,x"));
        store.Dispose();

        Assert.Equal([0, 1, 2, 3, 0, 1], ids);
        Assert.Equal(["Jobs2.txt"], rig.Files());
        Assert.Equal(["last,x"], rig.Lines("Jobs2.txt"));
    }

    [Fact]
    public void BeginBatch_before_init_or_after_dispose_returns_zero_and_changes_nothing()
    {
        using var rig = new StoreRig(onDisk: false);
        var store = rig.Open(init: false);

        // Zero is both the refusal value and a real id. The call after Init also returns 0, which
        // shows that these two did not advance the cycle.
        Assert.Equal(0, store.BeginBatch());
        Assert.Equal(0, store.BeginBatch());
        store.Init();
        store.Store(new TextJob("a,1"));
        Assert.Equal(0, store.BeginBatch());
        store.Dispose();
        // After Dispose the calls must leave the disk alone: "late,1" is not written, and
        // EndBatch(0) does not delete Jobs0.txt although batch 0 is a real closed batch.
        Assert.Equal(0, store.BeginBatch());
        store.Store(new TextJob("late,1"));
        store.EndBatch(0);

        Assert.True(store.IsDisposed);
        Assert.Equal(["Jobs0.txt"], rig.Files());
        Assert.Equal(["a,1"], rig.Lines("Jobs0.txt"));
    }

    [Theory]
    [InlineData(false, "Jobs0.txt")]
    [InlineData(false, "Jobs2.txt")]
    [InlineData(true, "Jobs0.txt")]
    [InlineData(true, "Jobs2.txt")]
    public void A_file_of_1000_lines_replays_its_last_500_in_order_and_is_then_gone(bool onDisk, string name)
    {
        using var rig = new StoreRig(onDisk, maxQueuedJobs: 500);
        rig.WriteFile(name, [.. Enumerable.Range(0, 1000).Select(i => $"job{i},{i}")]);

        var store = rig.Open();
        rig.Settle();

        Assert.Equal(Enumerable.Range(500, 500).Select(i => $"job{i},{i}"), rig.Loaded);
        store.Dispose();
        Assert.Empty(rig.Files());
        Assert.False(rig.FileSystem.Directory.Exists(rig.Dir));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bad_line_costs_only_itself_and_a_cut_off_last_line_is_never_delivered(bool onDisk)
    {
        using var rig = new StoreRig(onDisk);
        var nl = Environment.NewLine;
        rig.WriteRaw("Jobs1.txt", $"a,1{nl}ab{nl}\u0001bc,2{nl}null,3{nl}c,4{nl}no comma{nl}d,{nl}{nl}e,5{nl}f,6 but cut");

        var store = rig.Open();
        rig.Settle();

        Assert.Equal(["a,1", "c,4", "e,5"], rig.Loaded);
        store.Dispose();
        Assert.Empty(rig.Files());
    }

    [Fact]
    public void Deserialize_gets_the_line_split_at_its_last_comma()
    {
        using var rig = new StoreRig(onDisk: false);
        // Splitting at the last comma lets the first part hold commas: "a,b,c" gives "a,b" and
        // "c", and "x,,y" gives "x," and "y". A comma in the second part would move the split.
        rig.WriteFile("Jobs1.txt", "a,b,c", "x,,y");

        rig.Open();
        rig.Settle();

        Assert.Equal([("a,b", "c"), ("x,", "y")], rig.Serializer.Deserialized);
    }

    [Fact]
    public void Only_files_whose_name_starts_with_the_file_name_are_read_or_deleted()
    {
        using var rig = new StoreRig(onDisk: false);
        rig.WriteFile("Jobs7.txt", "a,1");
        rig.WriteFile("Other0.txt", "b,2");
        // Contains the file name but does not start with it, so a plain substring match would
        // wrongly take this file.
        rig.WriteFile("notJobs0.txt", "c,3");

        var store = rig.Open();
        rig.Settle();
        store.Dispose();

        Assert.Equal(["a,1"], rig.Loaded);
        Assert.Equal(["Other0.txt", "notJobs0.txt"], rig.Files());
    }

    [Fact]
    public void A_directory_named_like_the_file_name_does_not_make_every_file_in_it_a_batch()
    {
        var memory = new FileSystemInMemory();
        // The full path contains "Jobs" while the file's own name does not, so a match against the
        // whole path would replay and delete foreign.txt.
        var root = "/data/Jobs" + Guid.NewGuid().ToString("N");
        var dir = Path.Join(root, "jobs");
        memory.Directory.CreateDirectory(dir);
        memory.File.WriteAllText(Path.Join(dir, "foreign.txt"), "x,1" + Environment.NewLine);
        var main = new ManualThreadDispatcher(invokeOnThisThread: false);
        var loaded = new List<string>();

        var store = new FileJobStorage<TextJob>(main, "jobs", root, "Jobs", null, new BatcherSettings(10, 3, 10, 5, 3, false), new TextJobSerializer(), memory);
        store.OnJobLoaded += (_, e) => loaded.Add(e.Job.Text);
        store.Init();
        store.Dispose();
        // Callbacks wait in the main queue until this call, so a wrongly read line would show up
        // in the list checked next.
        main.ProcessQueue();

        Assert.Empty(loaded);
        Assert.True(memory.File.Exists(Path.Join(dir, "foreign.txt")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Init_without_a_subscriber_is_refused_and_leaves_every_file_for_a_store_that_listens(bool onDisk)
    {
        using var rig = new StoreRig(onDisk);
        rig.WriteFile("Jobs0.txt", "a,1", "b,2");
        rig.WriteFile("Jobs1.txt", "c,3");

        // Init is refused here, so Store and BeginBatch have no effect either. The old files even
        // keep their names instead of being set aside for replay.
        var deaf = rig.Open(subscribe: false);
        deaf.Store(new TextJob("x,9"));
        Assert.Equal(0, deaf.BeginBatch());
        deaf.Dispose();
        Assert.Equal(["Jobs0.txt", "Jobs1.txt"], rig.Files());
        Assert.Equal(["a,1", "b,2", "c,3"], rig.AllLines());

        rig.Open();
        rig.Settle();
        Assert.Equal(["a,1", "b,2", "c,3"], rig.Loaded.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_second_store_for_the_same_directory_disposes_the_first_and_another_job_type_is_independent()
    {
        using var rig = new StoreRig(onDisk: false);
        var first = rig.Open();
        rig.Settle();
        var otherIo = new SingleThreadDispatcher();
        // Shares the folder with the rig's stores but differs in job type, file name and I/O
        // dispatcher, so opening the second TextJob store must not dispose it.
        var other = new FileJobStorage<string>(rig.Main, StoreRig.JobPath, rig.Root, "Other", otherIo, rig.Settings, new StringSerializer(), rig.FileSystem);
        other.OnJobLoaded += (_, _) => { };
        other.Init();
        otherIo.WaitToFinish();

        var second = rig.Open();
        rig.Settle();

        Assert.True(first.IsDisposed);
        Assert.False(second.IsDisposed);
        Assert.False(other.IsDisposed);
        other.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dispose_deletes_an_empty_current_batch_and_then_the_empty_directory_but_keeps_batches_not_ended(bool onDisk)
    {
        using var rig = new StoreRig(onDisk);
        var store = rig.Open();
        rig.Settle();
        // The file of the first batch is created at Init, before any job arrives, which is why
        // Dispose has an empty file to remove.
        Assert.Equal(["Jobs0.txt"], rig.Files());
        store.Dispose();
        Assert.False(rig.FileSystem.Directory.Exists(rig.Dir));

        store = rig.Open();
        store.Store(new TextJob("a,1"));
        // Batch 0 is closed but not ended, so its job still counts as unsent and its file stays.
        // The empty batch 1 opened here is deleted by Dispose.
        store.BeginBatch();
        store.Dispose();
        Assert.Equal(["Jobs0.txt"], rig.Files());
        Assert.Equal(["a,1"], rig.Lines("Jobs0.txt"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dispose_writes_every_job_queued_before_it(bool onDisk)
    {
        // The limit lies above the 3000 jobs, so none is dropped for lack of room. Nothing waits
        // before Dispose, which must itself drain the queue in order.
        using var rig = new StoreRig(onDisk, maxQueuedJobs: 5000);
        var store = rig.Open();
        for (var i = 0; i < 3000; i++)
        {
            store.Store(new TextJob($"job{i},{i}"));
        }

        store.Dispose();

        Assert.Equal(0, store.QueuedCount);
        Assert.Equal(Enumerable.Range(0, 3000).Select(i => $"job{i},{i}"), rig.Lines("Jobs0.txt"));
    }

    /// <summary>
    /// The first two texts fail the line rule; the others hold a line break, which would split one
    /// job into two lines. In the last case the break stands at position 41, past the 32 characters
    /// in which the rule looks for control characters.
    /// </summary>
    [Theory]
    [InlineData("ends,")]
    [InlineData("a\u0001c,1")]
    [InlineData("a\nb,1")]
    [InlineData("a,b\r")]
    [InlineData("a,b\u0085c")]
    [InlineData("a,b\u2028c")]
    [InlineData("0123456789012345678901234567890123456789,\u2029")]
    public void A_job_that_fails_the_line_rule_or_holds_a_line_break_is_not_written(string text)
    {
        using var rig = new StoreRig(onDisk: false);
        var store = rig.Open();

        store.Store(new TextJob("before,1"));
        store.Store(new TextJob(text));
        store.Store(new TextJob("after,2"));
        store.Dispose();

        Assert.Equal(["before,1", "after,2"], rig.Lines("Jobs0.txt"));
    }

    [Fact]
    public void A_batch_id_wrap_never_empties_a_batch_that_was_not_ended()
    {
        using var rig = new StoreRig(onDisk: false, maxConcurrentBatches: 1);
        var store = rig.Open();

        store.Store(new TextJob("a,1"));
        var first = store.BeginBatch();
        store.Store(new TextJob("b,2"));
        var second = store.BeginBatch();
        // Both ids of the cycle wait for their end, so the open batch takes the id past it.
        store.Store(new TextJob("c,3"));
        // Ending batch 0 frees its id while 1 is still waiting. The next BeginBatch closes 2 and
        // reopens 0, so Jobs0.txt holds "d,4" and no longer "a,1".
        store.EndBatch(first);
        var third = store.BeginBatch();
        store.Store(new TextJob("d,4"));
        store.Dispose();

        Assert.Equal([0, 1, 2], new[] { first, second, third });
        Assert.Equal(["Jobs0.txt", "Jobs1.txt", "Jobs2.txt"], rig.Files());
        Assert.Equal(["d,4"], rig.Lines("Jobs0.txt"));
        Assert.Equal(["b,2"], rig.Lines("Jobs1.txt"));
        Assert.Equal(["c,3"], rig.Lines("Jobs2.txt"));
    }

    [Fact]
    public void Store_BeginBatch_and_EndBatch_touch_no_file_while_they_run()
    {
        using var rig = new StoreRig(onDisk: false);
        var watched = new WatchedFileSystem(rig.Memory!);
        rig.FileSystem = watched;
        var store = rig.Open();
        rig.Settle();
        // Opening the store touches files too, so those calls are cleared before the part under
        // test.
        watched.ClearThreads();

        // With the I/O queue held, any file call made now would come from the caller.
        using var gate = new ManualResetEventSlim();
        rig.Io.Invoke(() => gate.Wait(TimeSpan.FromSeconds(30)));
        for (var i = 0; i < 50; i++)
        {
            store.Store(new TextJob($"job{i},{i}"));
            if (i % 10 == 9)
            {
                store.EndBatch(store.BeginBatch());
            }
        }

        Assert.Empty(watched.Threads);
        gate.Set();
        rig.Settle();
        // Shows that the watcher does record file calls, without which the empty list above would
        // prove nothing.
        Assert.NotEmpty(watched.Threads);
        store.Dispose();
        Assert.Empty(rig.Files());
    }

    private sealed class StringSerializer : IJobSerializer<string>
    {
        public string Serialize(string job) => job;

        /// <summary>
        /// Puts back the comma at which the line was split, so the result equals the serialized
        /// string.
        /// </summary>
        public string Deserialize(string data, string additional) => data + "," + additional;
    }
}
