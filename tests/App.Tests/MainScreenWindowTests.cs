/*
 * Drives the game in a real window by pointer and by resizing, then checks where the main screen's
 * parts lie. Measure reads the live scene into a Layout while the host is open; AssertApart later
 * compares those numbers and samples the saved screenshot at the points they name. Interface
 * rectangles count y upwards while screenshots, pointer input and WorldToScreen count it
 * downwards, so Measure and Tap flip the former. RunUntilStill has to follow each tap or resize
 * before anything is measured, as positions may still be moving.
 */
using System.Numerics;
using Platform.Drawing;
using Platform.Files;
using Platform.Hosting;
using Platform.Storage;
using Platform.UI.Rects;
using Raylib_cs;
using Tavrin.App;
using Tavrin.Board.Cards;
using Tavrin.UI;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;
using static App.Tests.GameWindowSteps;
using Color = Platform.Drawing.Color;

namespace App.Tests;

/// <summary>The main screen in its window: toolbar, scoreboard and board apart in portrait and landscape; a new deal from the menu by pointer.</summary>
[Collection(nameof(WindowCollection))]
public sealed class MainScreenWindowTests : IDisposable
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    /// <summary>
    /// Field initializers run before the constructor's body, so this remembers the earlier
    /// preference store before the memory one replaces it, and Dispose can put it back.
    /// </summary>
    private readonly GameProcessState state = new("screen");

    public MainScreenWindowTests() => StoredPreferences.Current = new MemoryPreferenceStore();

    public void Dispose() => state.Dispose();

    [Fact]
    public void The_main_screen_shows_toolbar_scoreboard_and_board_apart_in_both_orientations_and_deals_from_the_menu()
    {
        var portrait = Path.Combine(Shots, "main-portrait.png");
        var menu = Path.Combine(Shots, "main-menu.png");
        var landscape = Path.Combine(Shots, "main-landscape.png");
        var starts = 0;
        Layout portraitLayout, landscapeLayout;
        int seedBefore, seedAfter;

        using (var host = new DesktopHost(GameWindow.Title, 450, 800))
        {
            var game = new GameWindow(host);
            // Counts from here on, after the window has been built; the single start expected at
            // the end is the deal made from the menu.
            MostrelMessenger.AddListener(MostrelMessengerEvents.StartNewGame, () => starts++);
            RunUntilStill(game);
            host.SaveScreenshot(portrait);
            portraitLayout = Measure(game);

            seedBefore = game.Board.GameEngine.GetSeedNumber();
            var canvas = MainCanvas.ScreenCanvas!;
            Tap(game, canvas._newGameMenuButton!.GetBehaviour<RectTransform>()!);
            // The menu must have come to rest before its row is tapped, since Tap aims at where
            // the rectangle is at that moment.
            RunUntilStill(game);
            Assert.True(canvas._newGameMenu!.IsOpen);
            host.SaveScreenshot(menu);
            // Found by its object name, so renaming that row makes First throw.
            var newGameRow = canvas._newGameMenu._panelRectTransform!.Owner.Children.First(c => c.Name == "New Game");
            Tap(game, newGameRow.GetBehaviour<RectTransform>()!);
            RunUntilStill(game);
            seedAfter = game.Board.GameEngine.GetSeedNumber();
            Assert.False(canvas._newGameMenu.IsOpen);

            Raylib.SetWindowSize(1200, 700);
            // The new size reaches the scene only as frames run, so the loop gives it up to 200 of
            // them, and the assertion after it reports a size that never arrived.
            for (var i = 0; i < 200 && host.Scene.Screen.Width != 1200; i++) game.RunFrame();
            Assert.Equal((1200, 700), (host.Scene.Screen.Width, host.Scene.Screen.Height));
            RunUntilStill(game);
            host.SaveScreenshot(landscape);
            landscapeLayout = Measure(game);
        }

        Assert.Equal(1, starts);
        Assert.NotEqual(seedBefore, seedAfter);
        // Runs after the host is closed, on the copied numbers and the saved image alone.
        AssertApart(portraitLayout, portrait);
        AssertApart(landscapeLayout, landscape);
    }

    [Fact]
    public void The_open_new_game_menu_stays_inside_a_window_made_narrow_and_wide_again()
    {
        var narrow = Path.Combine(Shots, "main-menu-narrow.png");
        float left, right, screenWidth;
        using (var host = new DesktopHost(GameWindow.Title, 450, 800))
        {
            var game = new GameWindow(host);
            RunUntilStill(game);
            var canvas = MainCanvas.ScreenCanvas!;
            Tap(game, canvas._newGameMenuButton!.GetBehaviour<RectTransform>()!);
            RunUntilStill(game);

            Raylib.SetWindowSize(320, 800);
            for (var i = 0; i < 200 && host.Scene.Screen.Width != 320; i++) game.RunFrame();
            RunUntilStill(game);
            host.SaveScreenshot(narrow);
            var panel = canvas._newGameMenu!._panelRectTransform!.WorldRect;
            (left, right, screenWidth) = (panel.X, panel.XMax, host.Scene.Screen.Width);
            Assert.True(canvas._newGameMenu.IsOpen);
        }

        // Allows one pixel of rounding on either side: in a window 320 wide, a panel from -1 to
        // 321 still passes.
        Assert.True(left >= -1 && right <= screenWidth + 1, $"the menu ({left:F0} to {right:F0}) should stay inside the window of {screenWidth}");
    }

    /// <summary>Screen rows (y down) of the scoreboard's bottom, the toolbar's top, the cards' top and the dealt columns' bottom.</summary>
    private readonly record struct Layout(float ScoreboardTop, float ScoreboardBottom, float ToolbarTop, float CardsTop, float CardsBottom, Vector2 ScoreboardAt, Vector2 ToolbarAt, List<Vector2> CardCentres, Vector2 CardHalf);

    /// <summary>
    /// Turns the scene into screen rows. With a height of 800, a scoreboard whose YMax is 760 has
    /// its top at row 40. Every tableau must hold a card, because the last card of each gives a
    /// point for the face check.
    /// </summary>
    private static Layout Measure(GameWindow game)
    {
        var height = game.Host.Scene.Screen.Height;
        var canvas = MainCanvas.ScreenCanvas!;
        var board = canvas._scoreboardRectTransform!.WorldRect;
        var toolbar = canvas._toolbar!.RectTransform.WorldRect;
        var camera = Camera.Main!;
        // World units times pixels per unit; added to the outermost card centres below, it gives
        // the cards' outer edges.
        var halfHeight = Card.GetHalfHeight() * camera.PixelsPerUnit;
        var centres = game.Board.cards.Where(c => c.Owner.ActiveInHierarchy).Select(c => camera.WorldToScreen(c.Owner.WorldPosition)).ToList();
        // The sample points lie close to the left edge: 6 pixels in at the scoreboard's middle
        // row, and 4 pixels in and 4 up from the toolbar's bottom corner.
        return new Layout(
            height - board.YMax, height - board.Y, height - toolbar.YMax,
            centres.Min(c => c.Y) - halfHeight, centres.Max(c => c.Y) + halfHeight,
            new Vector2(board.X + 6, height - board.Center.Y), new Vector2(toolbar.X + 4, height - toolbar.Y - 4),
            game.Board.tableaus.Select(t => camera.WorldToScreen(t.GetLastCard()!.Owner.WorldPosition)).ToList(),
            new Vector2(Card.GetHalfWidth(), Card.GetHalfHeight()) * camera.PixelsPerUnit);
    }

    private static void AssertApart(Layout layout, string shotPath)
    {
        Assert.True(layout.ScoreboardTop > 0, $"the scoreboard should sit below the banner's strip, its top is at {layout.ScoreboardTop}");
        Assert.True(layout.CardsTop >= layout.ScoreboardBottom - 1, $"the cards' top {layout.CardsTop} should be below the scoreboard's bottom {layout.ScoreboardBottom}");
        Assert.True(layout.CardsBottom <= layout.ToolbarTop, $"the dealt columns end at {layout.CardsBottom}, the toolbar starts at {layout.ToolbarTop}");
        using var shot = new Screenshot(shotPath);
        // Samples 20 rows above the scoreboard: with its top at 40 and bottom at 80, the middle is
        // 60 and the sample row 60 - 20 - 20 = 20. When the top is under 20, the colour does not
        // decide.
        Assert.True(IsTable(shot.At(layout.ScoreboardAt.X, layout.ScoreboardAt.Y - 20 - (layout.ScoreboardBottom - layout.ScoreboardTop) / 2)) || layout.ScoreboardTop < 20,
            "the banner's strip above the scoreboard should show the table");
        AssertNear(Dark(shot.At(layout.ToolbarAt.X, layout.ToolbarAt.Y)), "the toolbar should be drawn");
        var strip = shot.At(layout.ScoreboardAt.X, layout.ScoreboardAt.Y);
        // The upper bound rejects a strip too light to be darkened, the lower one a strip that is
        // almost black.
        Assert.True(strip.G < 0.38f && strip.G > 0.15f, $"the scoreboard's strip should darken the table, found {strip}");
        // The box is cut to 0.8 of the card to keep off its edges, and more than half of its
        // samples must be near white, which leaves room for the printed marks.
        foreach (var centre in layout.CardCentres)
            Assert.True(WhiteShare(shot, centre, layout.CardHalf * 0.8f) > 0.5, $"a card face should show around {centre}");
    }

    private static bool Dark(Color c) => c.R < 0.15f && c.G < 0.25f && c.B < 0.15f;

    /// <summary>
    /// Measures no distance, whatever its name suggests: it passes the condition straight to
    /// Assert.True.
    /// </summary>
    private static void AssertNear(bool condition, string message) => Assert.True(condition, message);

    /// <summary>
    /// Goes by how far green leads and not by brightness: (0.1, 0.4, 0.2) counts as table, a white
    /// card does not.
    /// </summary>
    private static bool IsTable(Color c) => c.G > c.R + 0.1f && c.G > c.B + 0.1f;

    /// <summary>
    /// Presses and releases at the rectangle's centre, with a frame after each so the game handles
    /// them one by one. In a window 800 high, a centre at y 30 is tapped at row 770. Animations the
    /// tap starts are left to the caller to run out.
    /// </summary>
    private static void Tap(GameWindow game, RectTransform rect)
    {
        var height = game.Host.Scene.Screen.Height;
        var centre = rect.WorldRect.Center;
        var at = new Vector2(centre.X, height - centre.Y);
        game.Host.Input.PointerDown(at);
        game.RunFrame();
        game.Host.Input.PointerUp(at);
        game.RunFrame();
    }

}
