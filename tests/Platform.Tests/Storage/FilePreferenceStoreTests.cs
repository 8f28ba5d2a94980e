/*
 * Drives a FilePreferenceStore against a real file in a temporary folder and checks what a second
 * store reads back from the same path. Open builds stores on one shared fake clock, so a delayed
 * write happens inside timers.Advance; one test uses the system clock instead. The first store has
 * to be saved, disposed or given its delay before the second is opened, because the second sees
 * only what is on disk. WallClock.Provider is process-wide state: one test replaces it, and
 * Dispose puts it back.
 */
using Microsoft.Extensions.Time.Testing;
using Platform.Files;
using Platform.Storage;
using Platform.Time;

namespace Platform.Tests.Storage;

[Collection(nameof(ProcessWideCollection))]
public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Read when the instance is built, before a test body can replace the provider, so Dispose has
    /// the earlier one to restore. xUnit builds a new instance for each test case.
    /// </summary>
    private readonly TimeProvider clock = WallClock.Provider;
    private readonly string path;

    // Timed writes run only when a test moves this clock, so nothing writes behind a test's back.
    private readonly FakeTimeProvider timers = new();

    public FilePreferenceStoreTests() => path = folder.File("preferences.json");

    public void Dispose()
    {
        WallClock.Provider = clock;
        folder.Dispose();
    }

    [Fact]
    public void All_three_kinds_survive_a_save_and_reopen()
    {
        var store = Open(path);
        store.SetInt("Moves", -42);
        store.SetFloat("Volume", 0.1f);
        // NaN is the awkward float: JSON has no number for it and it does not equal itself under
        // ==, hence the IsNaN check after reopening.
        store.SetFloat("Odd", float.NaN);
        store.SetString("SavedGame", "{\"cards\":[1,2]}\nline two ✓");
        store.SetString("Gone", "x");
        store.DeleteKey("Gone");
        store.Save();

        var reopened = Open(path);

        Assert.Equal(-42, reopened.GetInt("Moves"));
        Assert.Equal(0.1f, reopened.GetFloat("Volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("Odd")));
        Assert.Equal("{\"cards\":[1,2]}\nline two ✓", reopened.GetString("SavedGame"));
        Assert.False(reopened.HasKey("Gone"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_read_of_another_kind_or_a_missing_key_gives_the_default()
    {
        var store = Open(path);
        store.SetString("Key", "text");

        // The key exists but holds a string, so the int read gives back the 7 passed in instead of
        // converting or throwing. HasKey ignores the kind and still reports the key.
        Assert.Equal(7, store.GetInt("Key", 7));
        Assert.Equal(1.5f, store.GetFloat("Missing", 1.5f));
        Assert.Equal("d", store.GetString("Missing", "d"));
        Assert.True(store.HasKey("Key"));
    }

    [Fact]
    public void A_change_reaches_the_disk_one_write_delay_later_and_a_burst_is_one_write()
    {
        var store = Open(path);
        store.SetInt("A", 1);
        // One millisecond short of the delay leaves no file; the next advance lands exactly on the
        // delay and must write.
        timers.Advance(FilePreferenceStore.DefaultWriteDelay - TimeSpan.FromMilliseconds(1));
        Assert.False(File.Exists(path));

        timers.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(1, Open(path).GetInt("A"));
        var written = File.GetLastWriteTimeUtc(path);

        // Changes inside one delay share one write, which holds the last of them.
        File.SetLastWriteTimeUtc(path, written.AddMinutes(-1));
        // B is set and deleted within one delay, so the file must show only the end state: A is 2
        // and B is absent.
        store.SetInt("A", 2);
        store.SetInt("B", 3);
        store.DeleteKey("B");
        timers.Advance(FilePreferenceStore.DefaultWriteDelay);
        var reopened = Open(path);
        Assert.Equal(2, reopened.GetInt("A"));
        Assert.False(reopened.HasKey("B"));

        // Nothing changed: no write.
        var stamp = File.GetLastWriteTimeUtc(path).AddMinutes(-1);
        // Back-dating the file by a minute makes a needless rewrite visible, since a write would
        // replace the stamp with the present time.
        File.SetLastWriteTimeUtc(path, stamp);
        timers.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));

        store.DeleteAll();
        timers.Advance(FilePreferenceStore.DefaultWriteDelay);
        Assert.False(Open(path).HasKey("A"));
    }

    [Fact]
    public void Save_writes_at_once_and_dispose_writes_what_is_pending()
    {
        var store = Open(path);
        store.SetInt("A", 1);
        // The fake clock has not moved, so the value on disk can come only from Save itself.
        store.Save();
        Assert.Equal(1, Open(path).GetInt("A"));

        store.SetInt("A", 2);
        store.Dispose();
        Assert.Equal(2, Open(path).GetInt("A"));
        // A change after Dispose does not throw, but it never reaches the disk: a minute later the
        // file still holds 2.
        store.SetInt("A", 3);
        timers.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(2, Open(path).GetInt("A"));
    }

    [Fact]
    public void With_the_system_clock_a_change_is_written_by_itself()
    {
        using var store = new FilePreferenceStore(path, TimeSpan.FromMilliseconds(10), TimeProvider.System);
        store.SetInt("A", 1);
        // The real timer fires on another thread, so the test polls for up to 30 seconds. It reads
        // the file as soon as it appears, which needs the file to be complete once it has its
        // final name.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(path), TimeSpan.FromSeconds(30)), "the timed write never came");
        Assert.Equal(1, Open(path).GetInt("A"));
    }

    [Fact]
    public void A_torn_write_leaves_the_old_file_readable()
    {
        var store = Open(path);
        store.SetInt("Score", 100);
        store.Save();
        var before = File.ReadAllBytes(path);
        // What a crash halfway through the next save leaves: a partial temporary file beside the intact old one.
        File.WriteAllBytes(path + ".tmp", before[..(before.Length / 2)]);

        var reopened = Open(path);

        Assert.Equal(100, reopened.GetInt("Score"));
        // The reopened store has saved nothing, so it is the opening that removes the leftover
        // temporary file.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public async Task A_timed_write_that_comes_during_changes_made_together_waits_for_them_and_holds_them_all()
    {
        var store = Open(path);
        store.SetInt("Seed", 1);
        store.SetString("Board", "b1");
        store.Save();
        // These events fix the order across two threads: inside says the first change is made,
        // release holds the group open, and writeStarted says the clock is about to move.
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        using var writeStarted = new ManualResetEventSlim();

        var changes = Task.Run(() => store.ChangeTogether(() =>
        {
            store.SetInt("Seed", 2);
            inside.Set();
            release.Wait();
            store.SetString("Board", "b2");
        }));
        inside.Wait();
        var write = Task.Run(() =>
        {
            writeStarted.Set();
            // The timed write runs within this call and has to block until the group ends, so the
            // advance gets its own task; on the test thread it would keep release from being set.
            timers.Advance(FilePreferenceStore.DefaultWriteDelay);
        });
        writeStarted.Wait();
        // Room for a write that does not wait to store the half-made change.
        Thread.Sleep(100);
        release.Set();
        await Task.WhenAll(changes, write);

        var reopened = Open(path);
        // A write that did not wait would store 2 beside "b1". The clock does not move again, so
        // the full pair must come from that one advance.
        Assert.Equal((2, "b2"), (reopened.GetInt("Seed"), reopened.GetString("Board")));
    }

    [Fact]
    public void Save_inside_changes_made_together_is_refused()
    {
        var store = Open(path);

        // The exception from Save passes out through ChangeTogether, and the change made before it
        // is not written.
        Assert.Throws<InvalidOperationException>(() => store.ChangeTogether(() =>
        {
            store.SetInt("A", 1);
            store.Save();
        }));
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// The cases are JSON cut off midway, text that is no JSON, a string where an int belongs, and
    /// an array where an object belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"entries\":{\"A\":{\"int\":")]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"entries\":{\"A\":{\"int\":\"seven\"}}}")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_file_gives_an_empty_store_is_moved_aside_and_logged(string content)
    {
        File.WriteAllText(path, content);
        // Must be set before Open, which names the moved file by the UTC time: 03:02:01 at two
        // hours east becomes 010201.
        WallClock.Provider = new ManualWallClock(new DateTimeOffset(2026, 5, 4, 3, 2, 1, TimeSpan.FromHours(2)));
        var logged = new List<string>();
        FilePreferenceStore store;
        // Capturing only around the opening shows that the log entry comes from there and not from
        // the later save.
        using (new LogCapture(logged)) store = Open(path);

        Assert.False(store.HasKey("A"));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "preferences.json.unreadable-*"));
        Assert.Equal("preferences.json.unreadable-20260504010201", Path.GetFileName(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(logged, m => m.Contains("unreadable", StringComparison.Ordinal));

        store.SetInt("A", 3);
        store.Save();
        Assert.Equal(3, Open(path).GetInt("A"));
    }

    [Fact]
    public void A_failed_write_is_logged_once_keeps_the_values_and_is_tried_again_until_it_succeeds()
    {
        // A plain file stands where the store needs a folder, so each write under it fails until
        // the file is deleted.
        var blocked = folder.File("blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = Open(Path.Combine(blocked, "preferences.json"));
        var logged = new List<string>();

        using (new LogCapture(logged))
        {
            store.SetInt("A", 1);
            timers.Advance(FilePreferenceStore.DefaultWriteDelay);
            timers.Advance(TimeSpan.FromSeconds(5));
            timers.Advance(TimeSpan.FromSeconds(5));
        }

        Assert.Single(logged, m => m.Contains("Saving stored preferences", StringComparison.Ordinal));
        Assert.Equal(1, store.GetInt("A"));
        File.Delete(blocked);
        // No value changes here, so the pending write must be retried within five seconds, and the
        // store must create the missing folder itself.
        timers.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(1, Open(Path.Combine(blocked, "preferences.json")).GetInt("A"));
    }

    /// <summary>
    /// Only an absolute XDG value is used. Null, empty and relative values fall back to
    /// .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/p", "/data/xdg/Tavrin")]
    [InlineData("", "/home/p", "/home/p/.local/share/Tavrin")]
    [InlineData(null, "/home/p", "/home/p/.local/share/Tavrin")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/Tavrin")]
    public void The_data_folder_follows_xdg_data_home(string? xdg, string home, string expected)
    {
        Assert.Equal(expected, PersistentDataFolder.Resolve(xdg, home));
    }

    private FilePreferenceStore Open(string file) => new(file, FilePreferenceStore.DefaultWriteDelay, timers);
}
