/*
 * Runs PreferencesJobStorage against a preferences file in a temporary folder, to check what
 * survives from one program run to the next. Each call to Run opens the file, hands it to the
 * test's action and disposes it. A typical test seeds raw entries in one Run, replays them with
 * Open and Init in a second, and replays again in a third to see what was left. Later runs share
 * nothing with earlier ones but the file, so state a store holds only in memory cannot hide a
 * loss.
 */
using Platform.Storage;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.JobStorage;

// The preference store over the game's real preferences file, one run per opened file: what a run leaves on
// disk is what the next one replays.
public sealed class PreferencesJobStorageFileTests : IDisposable
{
    private const string Prefix = "Q_";

    // 4 x (MaxConcurrentBatches + 1) with MaxConcurrentBatches 3.
    private const int Bound = 16;

    private readonly string folder = Directory.CreateTempSubdirectory("prefs-jobstore-").FullName;

    private string PrefsFile => Path.Combine(folder, FilePreferenceStore.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each case pairs a label for the failure message with an action that spoils the entry:
    /// absent, a string where a number is read, or 2 while batches sit at 9 and 16.
    /// </summary>
    public static TheoryData<string, Action<FilePreferenceStore>> MaxEntries => new()
    {
        { "missing", _ => { } },
        { "as text", file => file.SetString(Prefix + "MaxBatchId", "9") },
        { "too small", file => file.SetInt(Prefix + "MaxBatchId", 2) },
    };

    [Theory]
    [MemberData(nameof(MaxEntries))]
    public void Every_job_up_to_the_bound_is_replayed_whatever_the_max_batch_id_says(string max, Action<FilePreferenceStore> writeMax)
    {
        // Id 16 is the bound itself, so "c,16" is lost if the upper limit is treated as exclusive.
        Run(file =>
        {
            file.SetString(Prefix + "0", "a,0");
            file.SetString(Prefix + "9", "b,9");
            file.SetString(Prefix + Bound, "c,16");
            writeMax(file);
        });

        var loaded = new List<string>();
        Run(file => Open(file, loaded).Init());

        Assert.True(loaded.SequenceEqual(["a,0", "b,9", "c,16"]), $"max {max}: replayed {string.Join(" ", loaded)}");
        var next = new List<string>();
        // A replay removes the entries it has read, so a second start must not deliver the same
        // jobs twice.
        Run(file => Open(file, next).Init());
        Assert.Empty(next);
    }

    [Fact]
    public void A_max_batch_id_an_older_build_left_above_the_bound_is_read_up_to_and_then_lowered_to_the_highest_id_found_within_it()
    {
        // Here 40 exceeds the bound of 16 but is still followed, since "b,40" would otherwise be
        // lost.
        Run(file =>
        {
            file.SetString(Prefix + "3", "a,3");
            file.SetString(Prefix + "40", "b,40");
            file.SetInt(Prefix + "MaxBatchId", 40);
        });

        var loaded = new List<string>();
        Run(file => Open(file, loaded).Init());

        Assert.Equal(["a,3", "b,40"], loaded);
        // Only ids up to 16 count for the new value, so it becomes 3 and not 40; the default of -1
        // tells a missing entry from a wrong one.
        Run(file => Assert.Equal(3, file.GetInt(Prefix + "MaxBatchId", -1)));
        var next = new List<string>();
        Run(file => Open(file, next).Init());
        Assert.Empty(next);
    }

    [Fact]
    public void A_start_stopped_during_the_replay_of_ids_past_the_bound_leaves_them_for_the_next_one()
    {
        Run(file =>
        {
            file.SetString(Prefix + "3", "a,3");
            file.SetString(Prefix + "40", "b,40");
            file.SetInt(Prefix + "MaxBatchId", 40);
        });

        // What a kill leaves once the first job is stored again: the file as that store's save wrote it.
        var stopped = Path.Combine(folder, "stopped.json");
        Run(file =>
        {
            PreferencesJobStorage<TextJob>? store = null;
            store = Open(file, [], job =>
            {
                store!.Store(job);
                // Copies once only, in the callback for "a,3": by then its second copy is saved,
                // while the old entries 3 and 40 are still in place.
                if (!File.Exists(stopped))
                {
                    File.Copy(PrefsFile, stopped);
                }
            });
            store.Init();
        });

        // Must come after Run has closed the file, so that the finished replay cannot write over
        // the snapshot.
        File.Move(stopped, PrefsFile, overwrite: true);
        var next = new List<string>();
        Run(file => Open(file, next).Init());
        // "a,3" appears twice, from its old entry and its new one: a stop mid-replay may repeat a
        // job but not lose one. "b,40" is found only if the max id was not lowered before the
        // replay was over.
        Assert.Equal(["a,3", "a,3", "b,40"], next.Order());
    }

    [Fact]
    public void More_open_batches_than_the_bound_lose_no_job_and_report_each_one_not_stored()
    {
        Run(file =>
        {
            for (var id = 0; id < 4; id++)
            {
                file.SetString(Prefix + id, FormattableString.Invariant($"j{id},{id}"));
                file.SetInt(Prefix + id + "-cnt", 1);
            }

            file.SetInt(Prefix + "MaxBatchId", 3);
        });

        var loaded = new List<string>();
        var notStored = new List<string>();
        Run(file =>
        {
            PreferencesJobStorage<TextJob>? store = null;
            store = Open(file, loaded, job =>
            {
                store!.Store(job);
                // Thirty calls per job ask for more than the 17 ids from 0 to 16, so later jobs
                // may find no room.
                for (var i = 0; i < 30; i++)
                {
                    store.BeginBatch();
                }
            });
            store.OnInsufficientJobStorage += (_, e) => notStored.Add(e.JobCall.Text);
            store.Init();
        });

        Assert.Equal(["j0,0", "j1,1", "j2,2", "j3,3"], loaded);
        var next = new List<string>();
        Run(file => Open(file, next).Init());
        // Union drops duplicates, so this asks that each job be found on disk, reported as not
        // stored, or both.
        Assert.Equal(["j0,0", "j1,1", "j2,2", "j3,3"], next.Union(notStored).Order());
    }

    [Fact]
    public void With_every_id_open_nothing_is_stored_until_a_batch_ends()
    {
        var notStored = new List<string>();
        var ended = new List<int>();
        Run(file =>
        {
            var store = Open(file, []);
            store.OnInsufficientJobStorage += (_, e) => notStored.Add(e.JobCall.Text);
            store.Init();
            var open = new List<int>();
            // Uses up ids 0 to 16: one job goes into each batch, and none of the 17 is ended.
            for (var i = 0; i <= Bound; i++)
            {
                store.Store(new TextJob(FormattableString.Invariant($"kept{i},{i}")));
                open.Add(store.BeginBatch());
            }

            store.Store(new TextJob("refused,x"));
            var full = store.BeginBatch();
            store.Store(new TextJob("refused again,x"));
            // Ending the id returned while the store was full must not remove a kept batch; the
            // room for "after,x" comes from ending open[5].
            store.EndBatch(full);
            store.EndBatch(open[5]);
            ended.Add(open[5]);
            store.Store(new TextJob("after,x"));
        });

        Assert.Equal(["refused,x", "refused again,x"], notStored);
        var next = new List<string>();
        Run(file => Open(file, next).Init());
        // Compares batch ids with job numbers, which works because job i is expected in batch i.
        // Leaving out kept5 and adding "after,x" gives 17 jobs again.
        var expected = Enumerable.Range(0, Bound + 1).Where(i => !ended.Contains(i)).Select(i => FormattableString.Invariant($"kept{i},{i}")).Append("after,x");
        Assert.Equal(expected.Order(), next.Order());
    }

    // One run of the program: the preferences file opened, used and written back.
    private void Run(Action<FilePreferenceStore> run)
    {
        using var file = new FilePreferenceStore(PrefsFile);
        run(file);
    }

    private static PreferencesJobStorage<TextJob> Open(FilePreferenceStore file, List<string> loaded, Action<TextJob>? onLoaded = null)
    {
        // EnginePreferences adapts the file to what the store takes. Init is left to the caller,
        // so that more handlers can be attached first.
        var store = new PreferencesJobStorage<TextJob>(new EnginePreferences(file), new BatcherSettings(100, 3, 10, 5, 3, false), Prefix, new TextJobSerializer());
        store.OnJobLoaded += (_, e) =>
        {
            loaded.Add(e.Job.Text);
            onLoaded?.Invoke(e.Job);
        };
        return store;
    }
}
