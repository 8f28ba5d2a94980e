using Platform.Diagnostics;
using Platform.Scenes;
using Platform.Storage;

namespace Platform.Hosting;

/// <summary>What every host does when the application quits.</summary>
internal static class ApplicationQuit
{
    public static void Run(Scene scene)
    {
        scene.SendApplicationQuit();
        try
        {
            // Changes made without an explicit save are written on quit.
            StoredPreferences.For(scene).Save();
        }
        catch (Exception e)
        {
            EngineLog.Exception("Saving stored preferences on quit", e);
        }
    }
}
