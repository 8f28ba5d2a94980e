/*
 * Pins down the ordinary life of a PreferencesJobStorage: storing jobs, closing and ending
 * batches, reusing ids, saving, and replaying at Init. Store appends to the current batch,
 * BeginBatch closes that batch and returns its id, and EndBatch removes it and frees the id. Most
 * tests get an initialised store from Open, which collects replayed jobs in loaded, and then read
 * the raw keys in prefs to see the stored format. CountingPreferences adds a count of the saves.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.JobStorage;

public sealed class PreferencesJobStorageTests
{
    private const string Prefix = "Q_";

    private readonly CountingPreferences prefs = new();
    private readonly List<string> loaded = [];

    [Fact]
    public void The_101st_store_into_a_batch_keeps_the_last_100_and_counts_101()
    {
        var store = Open();

        for (var i = 0; i < 101; i++)
        {
            store.Store(new TextJob($"job{i},{i}"));
        }

        // The limit of 100 comes from the first settings argument. The oldest job, job0, is pushed
        // out, leaving job1 to job100 joined by line feeds.
        Assert.Equal(Enumerable.Range(1, 100).Select(i => $"job{i},{i}"), prefs.GetString(Prefix + "0")!.Split('\n'));
        // The count goes by jobs stored, not lines kept, so it passes the limit.
        Assert.Equal(101, prefs.GetInt(Prefix + "0-cnt"));
        // One save per Store; the Init inside Open had nothing to replay and added none.
        Assert.Equal(101, prefs.Saves);
    }

    [Fact]
    public void Init_replays_every_entry_up_to_the_bound_skipping_empty_and_unreadable_pieces()
    {
        // Id 1 is left out so that a gap must not end the replay. "no comma" cannot be split into
        // data and additional part, and "null,3" deserializes to null; both are skipped without
        // losing "c,4" behind them.
        prefs.SetString(Prefix + "0", "a,1\n\nb,2");
        prefs.SetString(Prefix + "2", "no comma\nnull,3\nc,4");
        prefs.SetString(Prefix + "3", "d,5");
        prefs.SetString(Prefix + "4", "e,6");
        prefs.SetString(Prefix + "17", "beyond,7");

        var store = Open();

        // With no max id, the ids up to 4 x (MaxConcurrentBatches + 1) are read.
        Assert.Equal(["a,1", "b,2", "c,4", "d,5", "e,6"], loaded);
        Assert.False(prefs.HasKey(Prefix + "0"));
        Assert.False(prefs.HasKey(Prefix + "4"));
        Assert.True(prefs.HasKey(Prefix + "17"));

        // The first store after the replay starts a fresh entry.
        store.Store(new TextJob("f,8"));
        // Reads ids 0 to 16 and lets OfType drop the nulls of missing keys, so the test does not
        // depend on which id the fresh entry takes.
        Assert.Equal(["f,8"], Enumerable.Range(0, 17).Select(id => prefs.GetString(Prefix + id, null)).OfType<string>());
    }

    [Fact]
    public void The_max_batch_id_entry_widens_the_replay()
    {
        prefs.SetString(Prefix + "5", "a,1");
        prefs.SetInt(Prefix + "MaxBatchId", 5);

        Open();

        Assert.Equal(["a,1"], loaded);
    }

    [Fact]
    public void Jobs_stored_again_during_the_replay_survive_it_and_the_old_entries_stay_until_it_is_over()
    {
        prefs.SetString(Prefix + "0", "a,1\nb,2");
        prefs.SetInt(Prefix + "0-cnt", 2);
        prefs.SetString(Prefix + "1", "c,3");
        prefs.SetInt(Prefix + "1-cnt", 1);
        PreferencesJobStorage<TextJob>? store = null;
        var oldEntriesDuringReplay = new List<string?>();
        store = new PreferencesJobStorage<TextJob>(prefs, new BatcherSettings(100, 3, 10, 5, 3, false), Prefix, new TextJobSerializer());
        store.OnJobLoaded += (_, e) =>
        {
            store.Store(e.Job);
            // Read after the store call, so a version that wrote the job back into entry 0, or
            // cleared that entry early, would show here.
            oldEntriesDuringReplay.Add(prefs.GetString(Prefix + "0"));
        };

        store.Init();

        Assert.All(oldEntriesDuringReplay, entry => Assert.Equal("a,1\nb,2", entry));
        // Ids 0 and 1 are still taken by the replay, so all three jobs gather under 2.
        Assert.Equal("a,1\nb,2\nc,3", prefs.GetString(Prefix + "2"));
        Assert.False(prefs.HasKey(Prefix + "0"));
        Assert.False(prefs.HasKey(Prefix + "1"));
        // The removals at the end of the replay must be saved too, leaving no pending change.
        Assert.False(prefs.IsChanged);
    }

    [Fact]
    public void Init_without_a_subscriber_is_refused_and_touches_nothing()
    {
        prefs.SetString(Prefix + "0", "a,1");
        var store = new PreferencesJobStorage<TextJob>(prefs, new BatcherSettings(100, 3, 10, 5, 3, false), Prefix, new TextJobSerializer());

        // A replay removes what it has read, so running it with nobody listening would lose "a,1".
        // The store then also ignores Store, or "b,2" would show up in entry 0.
        store.Init();
        store.Store(new TextJob("b,2"));

        Assert.Equal("a,1", prefs.GetString(Prefix + "0"));
        Assert.Equal(0, store.BeginBatch());
    }

    [Fact]
    public void Ended_batches_free_their_ids_so_the_cycle_wraps_to_zero()
    {
        var store = Open(maxConcurrentBatches: 2);

        var ids = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            store.Store(new TextJob($"job{i},x"));
            var closed = store.BeginBatch();
            ids.Add(closed);
            store.EndBatch(closed);
        }

        // A limit of 2 gives a cycle of three ids, 0 to 2. Each batch is ended before the next one
        // closes, so the fourth finds 0 free again.
        Assert.Equal([0, 1, 2, 0, 1], ids);
        Assert.False(prefs.HasKey(Prefix + "0"));
        Assert.False(prefs.HasKey(Prefix + "1"));
    }

    [Fact]
    public void A_batch_id_wrap_never_replaces_a_batch_that_was_not_ended()
    {
        var store = Open(maxConcurrentBatches: 1);

        store.Store(new TextJob("a,1"));
        var first = store.BeginBatch();
        store.Store(new TextJob("b,2"));
        var second = store.BeginBatch();
        // With a limit of 1 the cycle is 0 and 1, and both are still open. Wrapping to 0 would
        // overwrite "a,1", so the job goes to id 2 and the max id rises with it.
        store.Store(new TextJob("c,3"));

        Assert.Equal([0, 1], new[] { first, second });
        Assert.Equal("a,1", prefs.GetString(Prefix + "0"));
        Assert.Equal("b,2", prefs.GetString(Prefix + "1"));
        Assert.Equal("c,3", prefs.GetString(Prefix + "2"));
        Assert.Equal(2, prefs.GetInt(Prefix + "MaxBatchId"));

        // The id past the cycle is replayed like the others.
        store.Dispose();
        var next = new PreferencesJobStorage<TextJob>(prefs, new BatcherSettings(100, 1, 10, 5, 3, false), Prefix, new TextJobSerializer());
        next.OnJobLoaded += (_, e) => loaded.Add(e.Job.Text);
        next.Init();
        Assert.Equal(["a,1", "b,2", "c,3"], loaded);
    }

    [Theory]
    [InlineData("a\nb,1")]
    [InlineData("a,b\r")]
    [InlineData("a,\u0085b")]
    [InlineData("a,\u2028b")]
    [InlineData("a,\u2029b")]
    [InlineData("")]
    public void A_job_holding_a_line_break_is_refused(string text)
    {
        var store = Open();

        store.Store(new TextJob("before,1"));
        store.Store(new TextJob(text));
        store.Store(new TextJob("after,2"));

        // Jobs are separated by line feeds, so a job such as "a\nb,1" would come back as two
        // pieces. A refused job leaves its neighbours and the count untouched.
        Assert.Equal("before,1\nafter,2", prefs.GetString(Prefix + "0"));
        Assert.Equal(2, prefs.GetInt(Prefix + "0-cnt"));
    }

    [Fact]
    public void Every_change_is_saved_unless_saving_is_off()
    {
        var store = Open();
        store.Store(new TextJob("a,1"));
        var closed = store.BeginBatch();
        store.EndBatch(closed);
        // Three calls make two saves: one is from Store, and closing and ending the batch add only
        // one between them.
        Assert.Equal(2, prefs.Saves);

        store.SavePreferences = false;
        store.Store(new TextJob("b,2"));
        // Dispose must respect the switch as well, so the count stays at 2.
        store.Dispose();
        Assert.Equal(2, prefs.Saves);
        Assert.True(store.IsDisposed);
    }

    private PreferencesJobStorage<TextJob> Open(int maxConcurrentBatches = 3)
    {
        var store = new PreferencesJobStorage<TextJob>(prefs, new BatcherSettings(100, maxConcurrentBatches, 10, 5, 3, false), Prefix, new TextJobSerializer());
        store.OnJobLoaded += (_, e) => loaded.Add(e.Job.Text);
        store.Init();
        return store;
    }

    /// <summary>
    /// Counts the Save calls made on it and still performs them, so IsChanged behaves as in the
    /// base class.
    /// </summary>
    private sealed class CountingPreferences : InMemoryPreferences
    {
        public int Saves { get; private set; }

        public override void Save()
        {
            Saves++;
            base.Save();
        }
    }
}
