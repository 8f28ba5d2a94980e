using Platform.Files;
using Platform.Storage;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;

namespace App.Tests;

/// <summary>
/// Gives a game window test a data folder of its own and an empty bus, and puts back the process-wide
/// state a game scene takes (stored preferences, data folder, the file logger that lives as long as
/// the process), so no test writes the user's data folder or logs into another test's.
/// </summary>
internal sealed class GameProcessState : IDisposable
{
    private readonly IPreferenceStore previousPreferences = StoredPreferences.Current;
    private readonly string? previousDataFolder = PersistentDataFolder.Override;

    public GameProcessState(string name)
    {
        Folder = Path.Combine(Path.GetTempPath(), $"tavrin-{name}-" + Guid.NewGuid().ToString("N"));
        Logger.Terminate();
        MostrelMessenger.ClearRegistrations();
        PersistentDataFolder.Override = Folder;
    }

    public string Folder { get; }

    public void Dispose()
    {
        Logger.Terminate();
        PersistentDataFolder.Override = previousDataFolder;
        StoredPreferences.Current = previousPreferences;
        MostrelMessenger.ClearRegistrations();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
