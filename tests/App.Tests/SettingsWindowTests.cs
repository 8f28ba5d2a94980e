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
        var screen = host.Scene.FindAllByTag(MainCanvas.SceneTag).Single().GetBehaviourInDescendants<SettingsCanvas>()!;
        var settingsButton = canvas._toolbar!.Owner.Children.First(c => c.Name == "Settings").GetBehaviour<RectTransform>()!;

        XdoTool.ClickAt(window, ScreenCentre(game, settingsButton));
        RunUntilStill(game);
        host.SaveScreenshot(open);
        Assert.True(screen.IsOpen);
        Assert.Equal(0, screen._content!.AnchoredPosition.X);

        var list = screen.GetBehaviour<ScrollerController>()!;
        var row = list.MyScroller!.ActiveCellViews.Values.OfType<ToggleCellView>().Single(v => v.ToggleItem!.ItemType == SettingItemType.ScreenLabel);
        Assert.True(row.ToggleItem!.Checked);
        XdoTool.ClickAt(window, ScreenCentre(game, row._slider!.GetBehaviour<RectTransform>()!));
        RunUntilStill(game);
        host.SaveScreenshot(toggled);
        Assert.False(row.ToggleItem.Checked);
        Assert.True(game.Board.Settings.GetSetting(Setting.HideScoreboard));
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
        Assert.False(game.QuitRequested);

        var statsButton = canvas._toolbar.Owner.Children.First(c => c.Name == "Statistics").GetBehaviour<RectTransform>()!;
        XdoTool.ClickAt(window, ScreenCentre(game, statsButton));
        RunUntilStill(game);
        host.SaveScreenshot(stats);
        var popup = canvas.Owner.Children.Select(c => c.GetBehaviour<StatsPopup>()).OfType<StatsPopup>().Single();
        Assert.True(popup.Owner.ActiveInHierarchy);
        Assert.Equal("Games played", popup._keys[1].Text);
    }

    private static Vector2 ScreenCentre(GameWindow game, RectTransform rect)
    {
        var centre = rect.WorldRect.Center;
        return new Vector2(centre.X, game.Host.Scene.Screen.Height - centre.Y);
    }
}
