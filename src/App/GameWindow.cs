using System.Diagnostics;
using Platform.Hosting;
using Tavrin.SceneSetup;
using GameBoard = Tavrin.Board.Board;

namespace Tavrin.App;

/// <summary>The game in the desktop window: builds the game's scene and runs it until the window closes or the back key quits.</summary>
public sealed class GameWindow
{
    public const string Title = "Tavrin Patience";

    private readonly Stopwatch pace = new();
    private bool quitRequested;

    public GameWindow(DesktopHost host)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        Board = GameScene.Build(host.Scene, host.Drawing, new GameSceneOptions { QuitApplication = () => quitRequested = true });
    }

    public DesktopHost Host { get; }

    public GameBoard Board { get; }

    /// <summary>The back key asked to leave with no screen open.</summary>
    public bool QuitRequested => quitRequested;

    /// <summary>Runs frames at the target rate; quitting saves the stored preferences.</summary>
    public void Run()
    {
        while (!quitRequested && RunFrame()) SleepUntilNextFrame();
        Host.Quit();
    }

    public bool RunFrame()
    {
        pace.Restart();
        return Host.RunFrame();
    }

    private void SleepUntilNextFrame()
    {
        var wait = 1.0 / Application.TargetFrameRate - pace.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
}
