using System.Runtime.CompilerServices;
using Platform.Files;
using Platform.Security;

namespace Game.Tests;

/// <summary>
/// Game scenes start the file logger in the persistent data folder: in tests that is a folder of this run, never
/// the user's. Secrets are kept with a key file there: the desktop's keyring is asked once a run, so its answer
/// (on a machine without one, a warning) would land in whichever test's scene was current then.
/// </summary>
internal static class TestDataFolder
{
    public static readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tavrin-game-tests-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void PointAway()
    {
        PersistentDataFolder.Override = Path;
        SecretStore.Current = KeyFileSecretProtector.InDataFolder();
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
