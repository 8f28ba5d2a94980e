/*
 * Calls the toolbar's commands on a full screen rig and checks their effects: settings, tracked
 * calls, broadcasts, opened links and popups. Most tests fetch CanvasActions from the canvas and
 * call it as a button would; the sound icon test taps the real button found by the Toolbar helper.
 * Stored preferences are written before the rig is built, so that the views start from them. The
 * badge and best-scores tests send values to small views and read back the labels and markers.
 */
using Game.Tests.Operations.Support;
using Game.Tests.Play;
using Platform.Scenes;
using Platform.Storage;
using Tavrin.Board.Score;
using Tavrin.CrossPromo;
using Tavrin.Operations;
using Tavrin.Settings;
using Tavrin.Statistics;
using Tavrin.UI;
using Tavrin.UI.Settings;
using Tavrin.Utilities;

namespace Game.Tests.Screens;

/// <summary>The toolbar's commands and the small views on it: badges and the best-scores panel.</summary>
public sealed class CanvasActionsTests : ScreenScope
{
    [Fact]
    public void The_sound_button_sends_the_value_before_the_switch_and_flips_it()
    {
        var rig = new ScreenRig();
        var actions = rig.Canvas.GetBehaviour<CanvasActions>()!;

        actions.ToggleVolume();
        Assert.True(rig.Board.Settings.GetSetting(Setting.VolumeOff));
        actions.ToggleVolume();
        Assert.False(rig.Board.Settings.GetSetting(Setting.VolumeOff));

        // The reported word is the old value of VolumeOff, not the state of the sound: the first
        // tap reports off while the sound is still on, the second reports on.
        Assert.Equal(["track settings: sound/-/off/-/click", "track settings: sound/-/on/-/click"],
            OperationsRecord.Calls.Where(c => c.Contains("sound")));
    }

    /// <summary>
    /// A 1 in the fourth place of the stored text starts the game with the sound off; the other
    /// places stay the same in both cases.
    /// </summary>
    [Theory]
    [InlineData("00000", "volume-on", "volume-off")]
    [InlineData("00010", "volume-off", "volume-on")]
    public void The_sound_button_shows_which_way_the_sound_stands_from_the_start_and_after_each_tap(string stored, string shown, string afterTap)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(MostrelPreferencesKeys.Settings, stored);
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        var rig = new ScreenRig(store: store);
        var button = Toolbar(rig, "Sound");
        var icon = button.Owner.Children.Single(c => c.Name == "Icon").GetBehaviour<Platform.UI.Widgets.Image>()!;
        // Checked before a tap, so the icon has to take its picture from the stored setting and
        // not just from a later change.
        Assert.Equal(shown, icon.Sprite?.Name);

        rig.Tap(button);
        Assert.Equal(afterTap, icon.Sprite?.Name);
        rig.Tap(button);
        // The second tap must bring back the first picture, which shows that the icon follows the
        // setting in both directions.
        Assert.Equal(shown, icon.Sprite?.Name);
    }

    [Fact]
    public void Settings_open_and_close_with_the_banner_and_the_statistics_button_opens_the_statistics_popup()
    {
        var rig = new ScreenRig();
        var actions = rig.Canvas.GetBehaviour<CanvasActions>()!;
        // The log keeps the order of the four events, so the test fixes the sequence as well as
        // the number of broadcasts.
        var log = new BusLog(MostrelMessengerEvents.SettingsOpen, MostrelMessengerEvents.ShouldHideBannerAd,
            MostrelMessengerEvents.SettingsClose, MostrelMessengerEvents.ShouldShowBannerAd);

        actions.OpenSettings();
        actions.CloseSettings();
        actions.OpenStatisticsPopup();

        // The settings screen hides and shows the banner as well, inside the command's own broadcast.
        Assert.Equal([MostrelMessengerEvents.ShouldHideBannerAd, MostrelMessengerEvents.SettingsOpen, MostrelMessengerEvents.ShouldHideBannerAd,
                MostrelMessengerEvents.ShouldShowBannerAd, MostrelMessengerEvents.SettingsClose, MostrelMessengerEvents.ShouldShowBannerAd],
            log.Heard.Select(h => h.Event));
        // Single also fails when a second statistics popup hangs under the canvas.
        var popup = rig.Canvas.Owner.Children.Single(c => c.GetBehaviour<StatsPopup>() is not null);
        Assert.True(popup.ActiveInHierarchy);
        Assert.Contains("track settings: icon/stats/-/-/click", OperationsRecord.Calls);
    }

    [Fact]
    public void The_statistics_popup_is_made_once_from_its_template_and_activated_again_after()
    {
        var rig = new ScreenRig();
        var actions = rig.Canvas.GetBehaviour<CanvasActions>()!;
        // The template is set before the first opening, and its name lets the test find the popup
        // made from it.
        actions.StatisticsPopupTemplate = rig.Board.Host.Scene.CreateTemplate("Stats");

        actions.OpenStatisticsPopup();
        var popup = rig.Canvas.Owner.Children.Single(c => c.Name.StartsWith("Stats", StringComparison.Ordinal));
        // Deactivating the popup by hand puts it in a closed state, so the next command has
        // something to reactivate.
        popup.SetActive(false);
        actions.OpenStatisticsPopup();

        // The reference taken after the first opening is active again and is still the one
        // matching child, so the second command reused it.
        Assert.True(popup.ActiveSelf);
        Assert.Single(rig.Canvas.Owner.Children, c => c.Name.StartsWith("Stats", StringComparison.Ordinal));
    }

    [Fact]
    public void The_cross_promotion_opens_its_link_in_the_browser()
    {
        var rig = new ScreenRig();
        rig.Canvas.GetBehaviour<CanvasActions>()!.BrimseyCrossPromoTapped();
        // The whole list is compared, so a second opening or another link would fail too.
        Assert.Equal([TavrinCrossPromoCoordinator.DefaultCrossPromoUrl], rig.Links.Opened);
    }

    [Fact]
    public void A_pending_forced_update_stops_a_new_deal_and_shows_one_update_alert_instead()
    {
        var rig = new ConsentRig();
        // The variant is assigned before the login. With immediate set to False the login itself
        // opens no alert, which the empty check below confirms; the alert waits for a command.
        rig.Eos.Assign(EOSExperiments.DesktopForceUpdate, EOSVariants.Variant1, ("minVersion", "5"), ("immediate", "False"));
        rig.Login();
        var log = new BusLog(MostrelMessengerEvents.NewGameClicked, MostrelMessengerEvents.ReplayGameClicked);
        var actions = rig.Screen.Canvas.GetBehaviour<CanvasActions>()!;
        Assert.Empty(rig.Open<AlertPopup>());

        actions.NewGame();
        actions.ReplayGameEnd();

        // Both commands stop before their broadcast, so whatever listens for a new game or a
        // replay hears nothing.
        Assert.Empty(log.Heard);
        Assert.DoesNotContain(OperationsRecord.Calls, c => c.Contains("new_game/bottom"));
        // Two blocked commands leave one alert open, not two.
        var alert = Assert.Single(rig.Open<AlertPopup>());
        Assert.Equal("Update available", alert._titleText!.Text);
        Assert.False(alert._closeButton!.Owner.ActiveSelf);
        alert.OnSubmit();
        Assert.Equal([ForceUpdateManager.DesktopDownloadURL], rig.Screen.Links.Opened);
        // Submitting opens the download page but keeps the alert on screen, and its close button
        // is hidden, so neither gives a way past the update.
        Assert.True(alert.Owner.ActiveSelf);
    }

    [Fact]
    public void The_settings_badge_shows_for_a_newer_terms_or_privacy_version_until_the_settings_open()
    {
        var store = new MemoryPreferenceStore();
        // The stored numbers are the terms and privacy versions already seen, 2 and 3.
        store.SetInt(MostrelPreferencesKeys.TosPpOptionalSettingsTosClicked, 2);
        store.SetInt(MostrelPreferencesKeys.TosPpOptionalSettingsPpClicked, 3);
        var rig = new ScreenRig(store: store);
        var badge = rig.Canvas.Owner.GetBehavioursInDescendants<SettingsWarningView>().Single()._accessoryView!;
        Assert.False(badge.ActiveSelf);

        // Terms 2 equals the stored 2, but privacy 4 is above the stored 3, and one newer version
        // is enough to show the badge.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.TosPpOptionalRequired, 2, 4);
        Assert.True(badge.ActiveSelf);
        rig.Canvas.GetBehaviour<CanvasActions>()!.OpenSettings();

        Assert.False(badge.ActiveSelf);
        // Opening the settings stores the announced versions, which is why the same announcement
        // afterwards leaves the badge hidden.
        Assert.Equal((2, 4), (store.GetInt(MostrelPreferencesKeys.TosPpOptionalSettingsTosClicked, 0), store.GetInt(MostrelPreferencesKeys.TosPpOptionalSettingsPpClicked, 0)));
        MostrelMessenger.Broadcast(MostrelMessengerEvents.TosPpOptionalRequired, 2, 4);
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void The_hint_badge_shows_the_announced_amount_and_the_best_scores_panel_marks_the_records()
    {
        var rig = new ScreenRig();
        var scene = rig.Board.Host.Scene;
        var obj = scene.CreateObject("badge");
        // The object stays inactive until its label is assigned, so the view has the label by the
        // time it is activated.
        obj.SetActive(false);
        var badge = obj.AddBehaviour<AccessoryView>();
        badge._remainingAmountText = scene.CreateObject("amount", obj).AddBehaviour<Platform.UI.Widgets.Label>();
        obj.SetActive(true);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.HintRemainingAmountUpdated, 7);
        Assert.Equal("7", badge._remainingAmountText.Text);

        var panelObj = scene.CreateObject("best");
        var panel = panelObj.AddBehaviour<BestScoresPanel>();
        SceneObject Marker(string name) => scene.CreateObject(name, panelObj);
        Platform.UI.Widgets.Label Text(string name) => scene.CreateObject(name, panelObj).AddBehaviour<Platform.UI.Widgets.Label>();
        (panel._bestTime, panel._bestScore, panel._bestMoves) = (Marker("t"), Marker("s"), Marker("m"));
        (panel._bestTimeText, panel._bestScoreText, panel._bestMovesText, panel._bestTimeIndicatorText) = (Text("tt"), Text("st"), Text("mt"), Text("ti"));
        // One frame passes before the panel is updated, after its markers and texts have been
        // assigned.
        rig.Board.Host.Step();

        panel.UpdatePanel(new GameEndStats(IsBestDuration: true, IsBestScore: false, IsBestMoveCount: true), new CurrentGameScore(3725, 1200, 88));

        Assert.Equal("Best", panel._bestTimeIndicatorText.Text);
        // Each marker follows its own flag: time and moves are records here, score is not, so its
        // marker is off.
        Assert.Equal((true, false, true), (panel._bestTime.ActiveSelf, panel._bestScore.ActiveSelf, panel._bestMoves.ActiveSelf));
        // 3725 seconds are 62 × 60 + 5, shown as 62:05; minutes run past 59 instead of turning
        // into hours.
        Assert.Equal(("Time: 62:05", "Score: 1200", "Moves: 88"), (panel._bestTimeText.Text, panel._bestScoreText.Text, panel._bestMovesText.Text));
    }

    /// <summary>
    /// Looks among the toolbar's direct children and throws unless exactly one has the name.
    /// </summary>
    private static Platform.UI.Rects.RectTransform Toolbar(ScreenRig rig, string name) =>
        rig.Canvas._toolbar!.Owner.Children.Single(c => c.Name == name).GetBehaviour<Platform.UI.Rects.RectTransform>()!;
}
