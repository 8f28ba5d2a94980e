using Platform.Files;
using Platform.Storage;
using Platform.Time;

namespace Platform.Tests.Storage;

[Collection(nameof(ProcessWideCollection))]
public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TimeProvider clock = WallClock.Provider;
    private readonly string path;

    public FilePreferenceStoreTests() => path = folder.File("preferences.json");

    public void Dispose()
    {
        WallClock.Provider = clock;
        folder.Dispose();
    }

    [Fact]
    public void All_three_kinds_survive_a_save_and_reopen()
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("Moves", -42);
        store.SetFloat("Volume", 0.1f);
        store.SetFloat("Odd", float.NaN);
        store.SetString("SavedGame", "{\"cards\":[1,2]}\nline two ✓");
        store.SetString("Gone", "x");
        store.DeleteKey("Gone");
        store.Save();

        var reopened = new FilePreferenceStore(path);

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
        var store = new FilePreferenceStore(path);
        store.SetString("Key", "text");

        Assert.Equal(7, store.GetInt("Key", 7));
        Assert.Equal(1.5f, store.GetFloat("Missing", 1.5f));
        Assert.Equal("d", store.GetString("Missing", "d"));
        Assert.True(store.HasKey("Key"));
    }

    [Fact]
    public void Changes_without_a_save_are_not_on_disk_and_delete_all_is_saved_empty()
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("A", 1);
        Assert.False(File.Exists(path));
        store.Save();
        store.SetInt("B", 2);

        Assert.False(new FilePreferenceStore(path).HasKey("B"));

        store.DeleteAll();
        store.Save();
        Assert.False(new FilePreferenceStore(path).HasKey("A"));
    }

    [Fact]
    public void A_torn_write_leaves_the_old_file_readable()
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("Score", 100);
        store.Save();
        var before = File.ReadAllBytes(path);
        // What a crash halfway through the next save leaves: a partial temporary file beside the intact old one.
        File.WriteAllBytes(path + ".tmp", before[..(before.Length / 2)]);

        var reopened = new FilePreferenceStore(path);

        Assert.Equal(100, reopened.GetInt("Score"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("{\"version\":1,\"entries\":{\"A\":{\"int\":")]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"entries\":{\"A\":{\"int\":\"seven\"}}}")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_file_gives_an_empty_store_is_moved_aside_and_logged(string content)
    {
        File.WriteAllText(path, content);
        WallClock.Provider = new ManualWallClock(new DateTimeOffset(2026, 5, 4, 3, 2, 1, TimeSpan.FromHours(2)));
        var logged = new List<string>();
        FilePreferenceStore store;
        using (new LogCapture(logged)) store = new FilePreferenceStore(path);

        Assert.False(store.HasKey("A"));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "preferences.json.unreadable-*"));
        Assert.Equal("preferences.json.unreadable-20260504010201", Path.GetFileName(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(logged, m => m.Contains("unreadable", StringComparison.Ordinal));

        store.SetInt("A", 3);
        store.Save();
        Assert.Equal(3, new FilePreferenceStore(path).GetInt("A"));
    }

    [Fact]
    public void A_failed_save_is_logged_keeps_the_values_and_succeeds_later()
    {
        var blocked = folder.File("blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new FilePreferenceStore(Path.Combine(blocked, "preferences.json"));
        store.SetInt("A", 1);
        var logged = new List<string>();

        using (new LogCapture(logged)) store.Save();

        Assert.Contains(logged, m => m.Contains("Saving stored preferences", StringComparison.Ordinal));
        Assert.Equal(1, store.GetInt("A"));
        File.Delete(blocked);
        store.Save();
        Assert.Equal(1, new FilePreferenceStore(Path.Combine(blocked, "preferences.json")).GetInt("A"));
    }

    [Theory]
    [InlineData("/data/xdg", "/home/p", "/data/xdg/Tavrin")]
    [InlineData("", "/home/p", "/home/p/.local/share/Tavrin")]
    [InlineData(null, "/home/p", "/home/p/.local/share/Tavrin")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/Tavrin")]
    public void The_data_folder_follows_xdg_data_home(string? xdg, string home, string expected)
    {
        Assert.Equal(expected, PersistentDataFolder.Resolve(xdg, home));
    }
}
