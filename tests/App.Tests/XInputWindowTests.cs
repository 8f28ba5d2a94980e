/*
 * Sends xdotool input to a live window and checks what the scene's handlers and the game make of
 * it. Each XdoTool call returns after its process has ended and frames run only then, so a whole
 * gesture is waiting when the next frame starts. The first test collects pointer events in a list
 * through PointerLog. The second plays the real game and reads the card's holder, the menu, the
 * sound setting and the quit request.
 */
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI.Rects;
using Tavrin.App;
using Tavrin.UI;
using static App.Tests.GameWindowSteps;

namespace App.Tests;

/// <summary>
/// Real X input (xdotool) against the window: clicks, double clicks, drags and key presses whose press
/// and release reach the window between two frames all arrive whole.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class XInputWindowTests : IDisposable
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly GameProcessState state = new("xinput");

    /// <summary>
    /// Runs before each test, so a host or game made there finds a new in-memory store. The state
    /// field is already set by then, as field initialisers run before the constructor body.
    /// </summary>
    public XInputWindowTests() => StoredPreferences.Current = new MemoryPreferenceStore();

    public void Dispose() => state.Dispose();

    [Fact]
    public void A_click_a_double_click_and_a_drag_between_two_frames_reach_the_target_whole()
    {
        var log = new List<string>();
        using var host = new DesktopHost(Table.Title, 640, 480);
        Table.Build(host);
        var obj = PlaceTarget(host);
        obj.AddBehaviour<PointerLog>().Log = log;
        for (var i = 0; i < 3; i++) host.RunFrame();
        var window = XdoTool.WindowOfThisProcess();
        var centre = Camera.Main!.WorldToScreen(obj.WorldPosition);

        XdoTool.ClickAt(window, centre);
        host.RunFrame();
        host.RunFrame();
        Assert.Equal(["down", "up", "click"], log);

        // Cleared so that the next exact comparison sees one gesture's events only.
        log.Clear();
        XdoTool.DoubleClickAt(window, centre);
        host.RunFrame();
        host.RunFrame();
        Assert.Equal(["down", "up", "click", "down", "up", "click"], log);

        log.Clear();
        XdoTool.DragFromTo(window, centre, centre + new Vector2(120, 40));
        host.RunFrame();
        host.RunFrame();
        // The number of drag events is not fixed, so the first three and last two are checked and
        // whatever lies between must be a drag. With two moves the log is down, begin drag, drag,
        // drag, up, end drag, which leaves one in the middle. A click anywhere fails.
        Assert.Equal(["down", "begin drag", "drag"], log.Take(3));
        Assert.Equal(["up", "end drag"], log.TakeLast(2));
        Assert.All(log.Skip(3).SkipLast(2), e => Assert.Equal("drag", e));
        // XdoTool rounds to whole pixels, so this exact match needs a centre that lies on whole
        // pixels.
        Assert.Equal(centre + new Vector2(120, 40), host.Input.Position);
    }

    [Fact]
    public void Real_clicks_move_a_card_open_the_new_game_menu_and_switch_the_sound_and_Escape_closes_the_menu_then_quits()
    {
        using var host = new DesktopHost(GameWindow.Title, 450, 800);
        var game = new GameWindow(host);
        RunUntilStill(game);
        var window = XdoTool.WindowOfThisProcess();

        var card = game.Board.tableaus[0].GetLastCard()!;
        // Remembered before the click, because the move changes card.Holder.
        var column = card.Holder;
        XdoTool.ClickAt(window, Camera.Main!.WorldToScreen(card.Owner.WorldPosition));
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "xinput-card-clicked.png"));
        Assert.NotSame(column, card.Holder);
        Assert.True(game.Board.GameEngine.GetCurrentGameScore().MoveCount >= 1);

        var canvas = MainCanvas.ScreenCanvas!;
        XdoTool.ClickAt(window, ScreenCentre(game, canvas._newGameMenuButton!.GetBehaviour<RectTransform>()!));
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "xinput-menu-open.png"));
        Assert.True(canvas._newGameMenu!.IsOpen);

        // The first Escape finds the menu open and may only close it; the one at the end finds
        // none open and has to quit.
        XdoTool.Key(window, "Escape");
        RunUntilStill(game);
        Assert.False(canvas._newGameMenu.IsOpen);
        Assert.False(game.QuitRequested);

        var sound = canvas._toolbar!.Owner.Children.Single(c => c.Name == "Sound").GetBehaviour<RectTransform>()!;
        XdoTool.ClickAt(window, ScreenCentre(game, sound));
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "xinput-sound-off.png"));
        Assert.True(game.Board.Settings.GetSetting(Tavrin.Settings.Setting.VolumeOff));

        XdoTool.Key(window, "Escape");
        // Allows up to five frames for the key to take effect and runs none after the quit
        // request.
        for (var i = 0; i < 5 && !game.QuitRequested; i++) game.RunFrame();
        Assert.True(game.QuitRequested);
    }

    private static Vector2 ScreenCentre(GameWindow game, RectTransform rect)
    {
        // WorldRect counts y from the bottom and xdotool from the top, so y is flipped: in a
        // window 800 high, a centre at y 760 is clicked at 40.
        var centre = rect.WorldRect.Center;
        return new Vector2(centre.X, game.Host.Scene.Screen.Height - centre.Y);
    }

    private sealed class PointerLog : Behaviour, IPointerHandler
    {
        /// <summary>
        /// The test's own list: the handlers append to it, so its order is the order in which the
        /// events were delivered.
        /// </summary>
        public List<string>? Log;

        public void OnPointerDown(PointerEvent e) => Log?.Add("down");

        public void OnPointerUp(PointerEvent e) => Log?.Add("up");

        public void OnPointerClick(PointerEvent e) => Log?.Add("click");

        public void OnBeginDrag(PointerEvent e) => Log?.Add("begin drag");

        public void OnDrag(PointerEvent e) => Log?.Add("drag");

        public void OnEndDrag(PointerEvent e) => Log?.Add("end drag");
    }
}
