/*
 * Plays the settings screen through real X input in a 450x800 window and checks the outcome in the
 * scene objects and, in the first test, in saved pictures. Both tests open the screen by clicking
 * the toolbar's gear and wait with RunUntilStill before reading state. The first takes its
 * pictures along the way and reads their pixels at the end, at points computed while the window
 * was live. The second compares the list's scroll position after wheel turns and a drag.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Storage;
using Platform.UI.Rects;
using Tavrin.App;
using Tavrin.Settings;
using Tavrin.UI;
using Tavrin.UI.Settings;
using Tavrin.Utilities;
using static App.Tests.GameWindowSteps;

namespace App.Tests;

/// <summary>
/// The settings screen with real X input: the toolbar's gear slides it in, a click on a toggle changes a
/// setting the board shows, Escape slides it out, and the toolbar's statistics button opens its popup.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class SettingsWindowTests : IDisposable
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly GameProcessState state = new("settings");

    /// <summary>
    /// xUnit builds a new instance for each test, so each starts on an empty store and a setting
    /// toggled in one does not reach the other.
    /// </summary>
    public SettingsWindowTests() => StoredPreferences.Current = new MemoryPreferenceStore();

    public void Dispose() => state.Dispose();

    [Fact]
    public void The_gear_slides_the_settings_in_a_toggle_click_hides_the_scoreboard_and_statistics_open_from_the_toolbar()
    {
        var before = Path.Combine(Shots, "settings-board-before.png");
        var open = Path.Combine(Shots, "settings-open.png");
        var toggled = Path.Combine(Shots, "settings-toggled.png");
        var after = Path.Combine(Shots, "settings-board-after.png");
        var stats = Path.Combine(Shots, "settings-statistics.png");
        using var host = new DesktopHost(GameWindow.Title, 450, 800);
        var game = new GameWindow(host);
        RunUntilStill(game);
        host.SaveScreenshot(before);
        var window = XdoTool.WindowOfThisProcess();
        var canvas = MainCanvas.ScreenCanvas!;
        // Left of the time, inside the scoreboard's strip.
        var strip = ScreenCentre(game, canvas._scoreboardRectTransform!) with { X = 2 };
        // The settings canvas is looked up before it is opened; Single demands exactly one object
        // with the scene tag.
        var screen = host.Scene.FindAllByTag(MainCanvas.SceneTag).Single().GetBehaviourInDescendants<SettingsCanvas>()!;
        var settingsButton = canvas._toolbar!.Owner.Children.First(c => c.Name == "Settings").GetBehaviour<RectTransform>()!;

        XdoTool.ClickAt(window, ScreenCentre(game, settingsButton));
        RunUntilStill(game);
        host.SaveScreenshot(open);
        Assert.True(screen.IsOpen);
        // Zero is the slid-in place, so this fails if the slide stopped short.
        Assert.Equal(0, screen._content!.AnchoredPosition.X);

        var list = screen.GetBehaviour<ScrollerController>()!;
        // Looks among the list's active cells, so the row must be in sight without scrolling, and
        // Single rejects a second one of this type.
        var row = list.MyScroller!.ActiveCellViews.Values.OfType<ToggleCellView>().Single(v => v.ToggleItem!.ItemType == SettingItemType.ScreenLabel);
        Assert.True(row.ToggleItem!.Checked);
        XdoTool.ClickAt(window, ScreenCentre(game, row._slider!.GetBehaviour<RectTransform>()!));
        RunUntilStill(game);
        host.SaveScreenshot(toggled);
        // The row and the stored setting run opposite ways: unchecking the label row turns
        // HideScoreboard on.
        Assert.False(row.ToggleItem.Checked);
        Assert.True(game.Board.Settings.GetSetting(Setting.HideScoreboard));
        // The scoreboard is hidden by scaling its object to zero, which the later pixel check
        // confirms on the picture.
        Assert.Equal(Vector3.Zero, canvas._scoreboardRectTransform!.Owner.LocalScale);

        // The list's end, for the eye: version and player id lines.
        list.MyScroller!.ReloadData(1);
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "settings-list-end.png"));
        XdoTool.Key(window, "Escape");
        RunUntilStill(game);
        host.SaveScreenshot(after);
        Assert.False(screen.IsOpen);
        Assert.False(screen._content.Owner.ActiveSelf);
        // Escape must be used up by the open settings screen and not also ask the game to quit.
        Assert.False(game.QuitRequested);

        var statsButton = canvas._toolbar.Owner.Children.First(c => c.Name == "Statistics").GetBehaviour<RectTransform>()!;
        XdoTool.ClickAt(window, ScreenCentre(game, statsButton));
        RunUntilStill(game);
        host.SaveScreenshot(stats);
        var popup = canvas.Owner.Children.Select(c => c.GetBehaviour<StatsPopup>()).OfType<StatsPopup>().Single();
        Assert.True(popup.Owner.ActiveInHierarchy);
        Assert.Equal("Games played", popup._keys[1].Text);
        // Worked out while the popup is laid out; the saved picture is read at this point further
        // down.
        var resetAt = ScreenCentre(game, popup._resetButton!.GetBehaviour<RectTransform>()!);

        // Dark means green below 0.34 here, and the picture after the toggle needs more than 0.38
        // at the same point, so no single shade can pass both checks.
        using (var shot = new Screenshot(before)) Assert.True(shot.At(strip.X, strip.Y).G < 0.34f, $"the scoreboard's strip should be dark at {strip}, found {shot.At(strip.X, strip.Y)}");
        using (var shot = new Screenshot(open))
        {
            // The light panel over the whole table, the bar dark at the top.
            Assert.All(new[] { (225f, 400f), (30f, 780f), (440f, 300f) }, p => AssertLight(shot.At(p.Item1, p.Item2), "the settings panel"));
            Assert.True(shot.At(225, 10).G < 0.25f, $"the settings bar should be dark, found {shot.At(225, 10)}");
        }

        using (var shot = new Screenshot(after)) Assert.True(shot.At(strip.X, strip.Y).G > 0.38f, $"the scoreboard should be gone from {strip}, found {shot.At(strip.X, strip.Y)}");
        // Window y grows downwards, so the point read lies 20 pixels below the button's centre.
        using (var shot = new Screenshot(stats)) Assert.True(shot.At(resetAt.X, resetAt.Y + 20).R > 0.6f, $"the statistics popup's reset button should show at {resetAt}");
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_settings_list_both_ways_and_a_drag_still_scrolls_it()
    {
        using var host = new DesktopHost(GameWindow.Title, 450, 800);
        var game = new GameWindow(host);
        RunUntilStill(game);
        var window = XdoTool.WindowOfThisProcess();
        var canvas = MainCanvas.ScreenCanvas!;
        var screen = host.Scene.FindAllByTag(MainCanvas.SceneTag).Single().GetBehaviourInDescendants<SettingsCanvas>()!;
        XdoTool.ClickAt(window, ScreenCentre(game, canvas._toolbar!.Owner.Children.First(c => c.Name == "Settings").GetBehaviour<RectTransform>()!));
        RunUntilStill(game);
        Assert.True(screen.IsOpen);
        var list = screen.GetBehaviour<ScrollerController>()!.MyScroller!;
        var over = ScreenCentre(game, list.GetBehaviour<RectTransform>()!);
        Assert.Equal(0, list.ScrollPosition);
        // The highest row index shown before scrolling, the mark that later rows must pass.
        var lastShown = list.ActiveCellViews.Keys.Max();

        // Negative notches scroll down the list and positive ones up.
        XdoTool.Wheel(window, over, -3);
        RunFrames(game, 10);
        var down = list.ScrollPosition;
        Assert.True(down > 100, $"three notches down should scroll the list, it stands at {down}");
        // The recycled list brings the rows scrolled into sight.
        Assert.True(list.ActiveCellViews.Keys.Max() > lastShown, $"rows past {lastShown} should show, found {string.Join(",", list.ActiveCellViews.Keys.Order())}");

        XdoTool.Wheel(window, over, -1);
        RunFrames(game, 10);
        var step = list.ScrollPosition - down;
        // The three notches and the single one must agree to within one unit: if three moved 300,
        // one must move about 100, as 3 * 100 - 300 is 0.
        Assert.True(step > 0 && MathF.Abs(3 * step - down) < 1, $"each notch should move the list as far: one moved {step}, three {down}");

        // Six notches up against four down overshoot the top by two, so landing on exactly 0 also
        // shows that the position stops at the start.
        XdoTool.Wheel(window, over, 6);
        RunFrames(game, 10);
        Assert.Equal(0, list.ScrollPosition);

        // Dragging the list upwards still scrolls it, and the wheel takes it back from where the drag left it.
        XdoTool.DragFromTo(window, over with { Y = over.Y + 150 }, over with { Y = over.Y - 150 });
        // Runs longer than after a wheel turn, so the list has more frames to come to rest before
        // its position becomes the baseline.
        RunFrames(game, 60);
        var dragged = list.ScrollPosition;
        Assert.True(dragged > 100, $"the drag should scroll the list, it stands at {dragged}");
        // Only the direction is checked, against the position the drag left: a wheel that resumed
        // from an older, further position would fail.
        XdoTool.Wheel(window, over, 1);
        RunFrames(game, 10);
        Assert.True(list.ScrollPosition < dragged, $"a notch up should scroll back from {dragged}, found {list.ScrollPosition}");
    }

    private static void RunFrames(GameWindow game, int count)
    {
        // A fixed number of frames, not a wait for stillness; RunFrame must return true each time,
        // so a loop that ends early fails the test.
        for (var i = 0; i < count; i++) Assert.True(game.RunFrame());
    }

    /// <summary>
    /// Channels run from 0 to 1, and blue has the lower bound, 0.85 against 0.9, so a slightly warm
    /// white still passes.
    /// </summary>
    private static void AssertLight(Platform.Drawing.Color c, string what) =>
        Assert.True(c.R > 0.9f && c.G > 0.9f && c.B > 0.85f, $"{what} should be light, found {c}");

    /// <summary>
    /// The world's y axis points up and the window's down: in a window 800 high, a centre at y 780
    /// is clicked at 20.
    /// </summary>
    private static Vector2 ScreenCentre(GameWindow game, RectTransform rect)
    {
        var centre = rect.WorldRect.Center;
        return new Vector2(centre.X, game.Host.Scene.Screen.Height - centre.Y);
    }
}
