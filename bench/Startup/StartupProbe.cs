using System.Diagnostics;
using System.Globalization;
using Platform.Hosting;
using Platform.Storage;
using Tavrin.SceneSetup;

namespace Bench.Startup;

/// <summary>
/// One start of the game as the app does it (stored preferences, window, game scene), timed from this
/// process's start to the first frame drawn with the board on it. Run in a fresh process each time by
/// bench/startup.sh; prints "startup-ms N".
/// </summary>
public static class StartupProbe
{
    public static int Run()
    {
        StoredPreferences.Current = FilePreferenceStore.OpenDefault();
        using var host = new DesktopHost("Tavrin Patience");
        GameScene.Build(host.Scene, host.Drawing);
        // The deal lands on the first update; that frame is the first drawn board.
        while (host.DrawnFrames == 0) host.RunFrame();
        var elapsed = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine("startup-ms " + elapsed.TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture));
        return 0;
    }
}
