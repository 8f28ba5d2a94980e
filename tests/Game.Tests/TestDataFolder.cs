using System.Runtime.CompilerServices;
using Platform.Files;

namespace Game.Tests;

/// <summary>Game scenes start the file logger in the persistent data folder: in tests that is a folder of this run, never the user's.</summary>
internal static class TestDataFolder
{
    public static readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tavrin-game-tests-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void PointAway()
    {
        PersistentDataFolder.Override = Path;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A log file still open elsewhere: the temporary folder is the system's to clear.
            }
        };
    }
}
