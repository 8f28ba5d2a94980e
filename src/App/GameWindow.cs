using Platform.Diagnostics;
using Platform.Hosting;
using Tavrin.Build;
using Tavrin.SceneSetup;
using GameBoard = Tavrin.Board.Board;

namespace Tavrin.App;

/// <summary>The game in the desktop window: builds the game's scene and runs it until the window closes or the back key quits.</summary>
public sealed class GameWindow
{
    public const string Title = "Tavrin Patience";

    private bool quitRequested;

    /// <param name="configuration">The build type when not the shipped one: a development build carries the developer menu.</param>
    /// <param name="serviceAddress">Another base address of the maker's services; a production build ignores it.</param>
    /// <param name="houseAds">The ad library fills with its house ad, as the game does; without, no ad ever loads and each deal starts at once.</param>
    public GameWindow(DesktopHost host, BuildType? configuration = null, string? serviceAddress = null, bool houseAds = false)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        using var phase = StartupProfile.Phase("scene");
        Board = GameScene.Build(host.Scene, host.Drawing, new GameSceneOptions
        {
            QuitApplication = Quit,
            BuildConfiguration = configuration,
            ServiceAddress = serviceAddress,
            HouseAds = houseAds,
        });
    }

    public DesktopHost Host { get; }

    public GameBoard Board { get; }

    /// <summary>The back key asked to leave with no screen open.</summary>
    public bool QuitRequested => quitRequested;

    /// <summary>Runs frames at the target rate until the window closes or the back key quits; quitting saves the stored preferences.</summary>
    /// <param name="icon">The window's icon being painted (<see cref="WindowIcon.PaintInBackground"/>), set once the board is in sight.</param>
    public void Run(Task<byte[][]?>? icon = null)
    {
        // The board is shown first; kept pictures not in sight are loaded once it is.
        using (StartupProfile.Phase("first-frame"))
            while (Host.DrawnFrames == 0 && Host.RunFrame()) { }

        if (StartupProfile.IsOn)
        {
            foreach (var line in StartupProfile.Lines(StartupProfile.Stop())) Console.WriteLine(line);
            Console.Out.Flush();
        }

        // The desktop's title bar and task list show the game's own picture; painted meanwhile, it is ready by now.
        if (icon?.Result is { } painted) WindowIcon.Set(painted);
        Host.Backend.LoadPending();
        Host.Run();
    }

    public bool RunFrame() => Host.RunFrame();

    private void Quit()
    {
        quitRequested = true;
        Host.RequestClose();
    }
}
