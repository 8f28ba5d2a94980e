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
        StoredPreferences.Current = previous;
        folder.Dispose();
    }

    [Fact]
    public void Quitting_writes_changes_that_were_never_saved()
    {
        var path = folder.File("preferences.json");
        var store = new FilePreferenceStore(path);
        StoredPreferences.Current = store;
        var host = new HeadlessHost();
        store.SetInt("Stats", 5);
        host.Step();
        Assert.False(new FilePreferenceStore(path).HasKey("Stats"));

        host.Quit();

        Assert.Equal(5, new FilePreferenceStore(path).GetInt("Stats"));
    }
}
