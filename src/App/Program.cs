using System.Runtime.InteropServices;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Files;
using Platform.Hosting;
using Platform.Security;
using Platform.Storage;

namespace Tavrin.App;

public static class Program
{
    /// <summary>Set to 1, the start's phases are printed once the first frame is shown (bench/startup.sh).</summary>
    public const string ProfileVariable = "TAVRIN_STARTUP_PROFILE";

    /// <summary>The data folder's sub-folder of kept pictures.</summary>
    public const string PicturesFolder = "pictures";

    public static int Main(string[] args)
    {
        if (Environment.GetEnvironmentVariable(ProfileVariable) == "1") StartupProfile.Start();
        var launch = LaunchOptions.Parse(args, Environment.GetEnvironmentVariable);
        // Two copies on one folder would each write the saved game and the stored account over the other's.
        var folder = PersistentDataFolder.Path;
        RunningCopy? runningCopy;
        string? problem;
        bool claimed;
        using (StartupProfile.Phase("claim-folder")) claimed = RunningCopy.TryClaim(folder, out runningCopy, out problem);
        if (!claimed)
        {
            var shown = RunningCopy.TryAskToShow(folder);
            Console.Error.WriteLine(shown
                ? $"{GameWindow.Title} is already running on {folder}: its window was brought forward."
                : $"{GameWindow.Title} is already running on {folder} and did not answer; close it before starting another.");
            return shown ? 0 : 1;
        }

        if (problem is not null) Console.Error.WriteLine($"The data folder could not be locked for this copy ({problem}); it runs without the lock.");
        using var claim = runningCopy;
        var icon = WindowIcon.PaintInBackground();
        // Written within a second of each change, so a crash or a kill loses at most that moment.
        using var preferences = FilePreferenceStore.OpenDefault();
        StoredPreferences.Current = preferences;
        DesktopHost host;
        GameWindow? game = null;
        try
        {
            // All but the window is done while it opens, the game's scene on this thread, which then runs its frames.
            using (StartupProfile.Phase("window"))
            {
                host = new DesktopHost(GameWindow.Title, whileOpening: opening =>
                {
                    // The keyring is asked for the secret store's key on the pool; the first sign-in waits for it, no frame does.
                    SecretStore.Start();
                    // Pictures that are the same on every run are painted once, then loaded: read ahead meanwhile.
                    var pictures = new TextureCache(Path.Combine(PersistentDataFolder.Path, PicturesFolder));
                    pictures.Prefetch();
                    opening.Backend.Cache = pictures;
                    game = new GameWindow(opening, serviceAddress: launch.ServiceAddress, houseAds: true);
                });
            }
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        // A terminal's Ctrl+C or the session's SIGTERM ends the game as closing the window does, so the quit saves.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
        runningCopy?.ServeWindow(host);
        using (host) game!.Run(icon);
        return 0;

        void Close(PosixSignalContext context)
        {
            context.Cancel = true;
            host.RequestClose();
        }
    }
}
