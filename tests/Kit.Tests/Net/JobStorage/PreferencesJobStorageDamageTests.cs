/*
 * Checks how PreferencesJobStorage replays batches when its stored entries are damaged or when
 * subscribers add to them mid-replay. The tests seed raw keys in an in-memory preference set: the
 * prefix plus an id holds the jobs, "-cnt" their count and "MaxBatchId" the highest id. They then
 * build a store with the Store helper and call Init, which raises OnJobLoaded for the jobs it
 * reads. A second store over the same prefs plays the next run and shows what the first left
 * behind.
 */
using Kit.Tests.Core;
using Platform.Diagnostics;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.JobStorage;

// What earlier runs left behind that the replay must survive: a damaged max id, and subscribers that begin
// batches while the replay still runs. The engine log is process-wide, hence the collection.
[Collection(ProcessWideStateCollection.Name)]
public sealed class PreferencesJobStorageDamageTests : IDisposable
{
    private const string Prefix = "Q_";

    // 4 x (MaxConcurrentBatches + 1) with MaxConcurrentBatches 3.
    private const int Bound = 16;

    private readonly InMemoryPreferences prefs = new();
    private readonly List<string> warnings = [];

    public PreferencesJobStorageDamageTests()
    {
        // The theory runs Init on a pool thread, so entries can arrive off the test thread; the
        // lock guards the list against that.
        EngineLog.Sink = entry =>
        {
            lock (warnings)
            {
                warnings.Add(entry.Message);
            }
        };
    }

    public void Dispose() => EngineLog.Sink = null!;

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(50_000_000)]
    [InlineData(-7)]
    public async Task A_damaged_max_batch_id_is_read_up_to_the_bound_at_once_and_set_to_the_highest_id_found(int damaged)
    {
        // Ids 1 and 16 lie within the bound and 17 just past it, so a replay that followed
        // int.MaxValue would also load "never,3".
        prefs.SetString(Prefix + "1", "a,1");
        prefs.SetString(Prefix + Bound, "b,2");
        prefs.SetString(Prefix + (Bound + 1), "never,3");
        prefs.SetInt(Prefix + "MaxBatchId", damaged);
        var loaded = new List<string>();
        var store = Store(loaded);

        var init = Task.Run(store.Init);
        // A walk over some two billion ids would let the delay finish first, and Assert.Same would
        // then fail instead of the test hanging.
        var first = await Task.WhenAny(init, Task.Delay(TimeSpan.FromSeconds(1)));

        Assert.Same(init, first);
        Assert.Equal(["a,1", "b,2"], loaded);
        Assert.Equal(Bound, prefs.GetInt(Prefix + "MaxBatchId"));
        Assert.False(prefs.HasKey(Prefix + "1"));
        Assert.False(prefs.HasKey(Prefix + Bound));
        var warning = Assert.Single(warnings);
        Assert.Contains("max batch id", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("a,1", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("b,2", warning, StringComparison.Ordinal);

        // Set right, the entry is not damaged for the next run.
        var again = Store([]);
        again.Init();
        Assert.Single(warnings);
    }

    [Fact]
    public void A_damaged_max_batch_id_without_any_batch_is_removed()
    {
        prefs.SetInt(Prefix + "MaxBatchId", int.MaxValue);

        Store([]).Init();

        Assert.False(prefs.HasKey(Prefix + "MaxBatchId"));
        Assert.Single(warnings);
    }

    [Fact]
    public void Batches_begun_during_the_replay_lose_none_of_the_jobs_stored_again()
    {
        prefs.SetString(Prefix + "0", "a,1\nb,2\nc,3");
        prefs.SetInt(Prefix + "0-cnt", 3);
        prefs.SetString(Prefix + "1", "d,4");
        prefs.SetInt(Prefix + "1-cnt", 1);
        prefs.SetInt(Prefix + "MaxBatchId", 1);
        var replayed = new List<string>();
        var begun = new List<int>();
        PreferencesJobStorage<TextJob>? store = null;
        // The helper adds the job to the list before this runs, so a batch begins at counts 2 and
        // 4, after "b,2" and "d,4".
        store = Store(replayed, job =>
        {
            store!.Store(job);
            if (replayed.Count % 2 == 0)
            {
                begun.Add(store.BeginBatch());
            }
        });

        store.Init();

        Assert.Equal(["a,1", "b,2", "c,3", "d,4"], replayed);
        // Entries 0 and 1 are removed when the replay is over, so a new batch under either id
        // would lose its jobs with them.
        Assert.DoesNotContain(0, begun);
        Assert.DoesNotContain(1, begun);
        var next = new List<string>();
        Store(next).Init();
        Assert.Equal(["a,1", "b,2", "c,3", "d,4"], next.Order());
    }

    [Fact]
    public void With_no_id_left_below_the_bound_a_replay_takes_read_ids_for_its_new_jobs_and_keeps_them()
    {
        // Every id up to the bound holds a batch: the replay's own batches must reuse read ids.
        for (var id = 0; id <= Bound; id++)
        {
            prefs.SetString(Prefix + id, FormattableString.Invariant($"j{id},{id}"));
            prefs.SetInt(Prefix + id + "-cnt", 1);
        }

        prefs.SetInt(Prefix + "MaxBatchId", Bound);
        var replayed = new List<string>();
        PreferencesJobStorage<TextJob>? store = null;
        store = Store(replayed, job =>
        {
            store!.Store(job);
            store.BeginBatch();
        });

        store.Init();

        // Ids 0 to 16 make 17 jobs, each replayed once although its callback stores it again.
        Assert.Equal(Bound + 1, replayed.Count);
        var next = new List<string>();
        Store(next).Init();
        Assert.Equal(replayed.Order(), next.Order());
    }

    private PreferencesJobStorage<TextJob> Store(List<string> loaded, Action<TextJob>? onLoaded = null)
    {
        var store = new PreferencesJobStorage<TextJob>(prefs, new BatcherSettings(100, 3, 10, 5, 3, false), Prefix, new TextJobSerializer());
        // Init refuses to run without a subscriber, so the handler is attached here and the caller
        // starts the replay.
        store.OnJobLoaded += (_, e) =>
        {
            loaded.Add(e.Job.Text);
            onLoaded?.Invoke(e.Job);
        };
        return store;
    }
}
