/*
 * Checks that quitting the host writes a preference change that is still waiting for its delay.
 * The store is installed as StoredPreferences.Current, where the quit finds it, and its fake clock
 * never moves, so the timed write cannot be what creates the file.
 */
using Microsoft.Extensions.Time.Testing;
using Platform.Hosting;
using Platform.Storage;

namespace Platform.Tests.Storage;

[Collection(nameof(ProcessWideCollection))]
public sealed class QuitSavesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly IPreferenceStore previous = StoredPreferences.Current;

    public void Dispose()
    {
        // The current store is process-wide, so the earlier one goes back before the folder is
        // deleted.
        StoredPreferences.Current = previous;
        folder.Dispose();
    }

    [Fact]
    public void Quitting_writes_changes_whose_timed_write_has_not_come_yet()
    {
        var path = folder.File("preferences.json");
        var timers = new FakeTimeProvider();
        var store = new FilePreferenceStore(path, FilePreferenceStore.DefaultWriteDelay, timers);
        StoredPreferences.Current = store;
        var host = new HeadlessHost();
        store.SetInt("Stats", 5);
        host.Step();
        Assert.False(File.Exists(path));

        host.Quit();

        Assert.Equal(5, new FilePreferenceStore(path, FilePreferenceStore.DefaultWriteDelay, timers).GetInt("Stats"));
    }
}
