using System.Diagnostics;
using System.Numerics;
using Platform.Hosting;
using Platform.Storage;
using Tavrin.App;
using static App.Tests.GameWindowSteps;

namespace App.Tests;

/// <summary>
/// The real X window resized and moved from outside (no window manager, as under Xvfb) while the game's
/// clock runs: once the clock's ticks are drawn only where they changed again, the X server shows what a
/// whole frame at the new size shows, round after round.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class ResizeWindowTests : IDisposable
{
    private readonly GameProcessState state = new("resize");

    public ResizeWindowTests() => StoredPreferences.Current = new MemoryPreferenceStore();

    public void Dispose() => state.Dispose();

    [Fact]
    public void Rounds_of_shrinking_and_growing_the_window_and_a_move_leave_it_showing_whole_frames_at_its_size()
    {
        using var host = new DesktopHost(GameWindow.Title, 1280, 720);
        var game = new GameWindow(host);
        RunUntilStill(game);
        StartTheClock(game);
        var window = XdoTool.WindowOfThisProcess();
        // The server reads only a window wholly on the screen (1280x800): the rounds start at its corner.
        XdoTool.MoveWindow(window, 0, 0);

        (int Width, int Height)[] sizes = [(450, 740), (1280, 720), (450, 740), (1280, 720), (900, 420), (1280, 720), (640, 780)];
        var round = 0;
        foreach (var (width, height) in sizes)
        {
            XdoTool.Resize(window, width, height);
            RunUntilTicksDrawnInPlace(host, width, height);
            AssertShowsAWholeFrame(host, window, (width, height), $"round {++round}, {width}x{height}");
        }

        XdoTool.MoveWindow(window, 300, 10);
        RunUntilTicksDrawnInPlace(host, 640, 780);
        AssertShowsAWholeFrame(host, window, (640, 780), "after the move");
    }

    // A move starts the game clock, whose label then changes once a second while the rest of the table stays.
    private static void StartTheClock(GameWindow game)
    {
        var card = game.Board.tableaus.Select(t => t.GetLastCard()).OfType<Tavrin.Board.Cards.Card>().First(c => game.Board.TapTarget(c) is not null);
        var at = Platform.Drawing.Camera.Main!.WorldToScreen(card.Owner.WorldPosition + new Vector3(card.boxCollider2D.Offset, 0));
        game.Host.Input.PointerDown(at);
        game.Host.Input.PointerUp(at);
        RunUntilStill(game);
    }

    /// <summary>Runs the loop as the game does until the scene has the new size and two of the clock's ticks were drawn only where they changed.</summary>
    private static void RunUntilTicksDrawnInPlace(DesktopHost host, int width, int height)
    {
        var clock = Stopwatch.StartNew();
        long? partialAtSize = null;
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.WaitForNextFrame();
            Assert.True(host.RunFrame());
            if ((host.Scene.Screen.Width, host.Scene.Screen.Height) != (width, height)) continue;
            partialAtSize ??= host.Drawing.PartialPresents;
            if (host.Drawing.PartialPresents >= partialAtSize + 2) return;
        }

        Assert.Fail($"the scene is {host.Scene.Screen.Width}x{host.Scene.Screen.Height} for {width}x{height}, "
            + $"{host.Drawing.PartialPresents - (partialAtSize ?? host.Drawing.PartialPresents)} ticks drawn in place since");
    }

    private static void AssertShowsAWholeFrame(DesktopHost host, string window, (int Width, int Height) size, string when)
    {
        var shown = WindowCapture.Of(window);
        // The same picture drawn whole; twice, so the second goes into a drawable that has surely caught up with the window.
        for (var i = 0; i < 2; i++)
        {
            Assert.True(host.Drawing.Compose(force: true));
            // Drawing polls the window's events, which sends the picture to the display before it is read.
            Raylib_cs.Raylib.PollInputEvents();
        }

        var whole = WindowCapture.Of(window);
        Assert.Equal(size, (whole.Width, whole.Height));
        Assert.Equal(size, (shown.Width, shown.Height));
        var (differing, first) = shown.DifferencesFrom(whole, listed: 8);
        Assert.True(differing == 0, $"{when}: {differing} pixels differ from a whole frame: {first}");
    }
}
