/*
 * Checks the settings list from its row model through the recycled cell views to the stored
 * settings, the log and the tracking calls. A test builds a SettingsRig, usually opens the screen,
 * finds a visible row by its item type and taps it. Only rows in view have a cell view, so tests
 * that need the lower rows first call ReloadData(1) and step the host. OperationsRecord is shared
 * and static, so it is cleared just before the action whose calls are compared.
 */
using Game.Tests.Logging;
using Platform.Storage;
using Tavrin.Operations;
using Tavrin.Settings;
using Tavrin.UI.Settings;
using Tavrin.Utilities;

namespace Game.Tests.Screens.Settings;

/// <summary>The settings list: its 24 rows, what each toggle shows and changes, the sound row, the information lines.</summary>
public sealed class SettingsListTests : ScreenScope
{
    [Fact]
    public void The_list_has_its_24_rows_in_order_with_their_kinds_titles_and_heights()
    {
        var rig = new SettingsRig();
        var rows = rig.List.SettingItems;

        Assert.Equal(
        [
            (CellType.Header, "Features"), (CellType.Toggle, "Auto-complete"), (CellType.Separator, ""),
            (CellType.Toggle, "Time, score and moves"), (CellType.Separator, ""), (CellType.Toggle, "Large cards"), (CellType.Separator, ""),
            (CellType.Toggle, "Highlight playable cards"), (CellType.Header, "Game"), (CellType.Action, "Scoring"), (CellType.Separator, ""),
            (CellType.Action, "Statistics"), (CellType.Separator, ""), (CellType.Action, "Sound"), (CellType.Separator, ""),
            (CellType.Action, "Feedback"), (CellType.Separator, ""), (CellType.Action, "Share the game"), (CellType.Header, "Information"),
            (CellType.Action, "Legal"), (CellType.None, ""), (CellType.Info, "v0.1.0 (1)"), (CellType.Info, "0"), (CellType.None, ""),
        ], rows.Select(r => (r.CellType, r.Title)));
        Assert.Equal(
            [SettingItemType.AutoMove, SettingItemType.ScreenLabel, SettingItemType.LargeCards, SettingItemType.PlayableCards,
                SettingItemType.Scoring, SettingItemType.Statistics, SettingItemType.Sound, SettingItemType.Feedback, SettingItemType.Share, SettingItemType.Legal],
            rows.Where(r => r.CellType is CellType.Toggle or CellType.Action).Select(r => r.ItemType));
        // Rows that cannot be tapped carry the default item type, so a lookup by item type must
        // also compare the cell type, as the rig's View method does.
        Assert.All(rows.Where(r => r.CellType is not (CellType.Toggle or CellType.Action)), r => Assert.Equal(default, r.ItemType));
        Assert.Equal([rig.List.ScoreSprite, rig.List.StatsSprite, rig.List.VolumeOnSprite, rig.List.FeedbackSprite, rig.List.ShareSprite, rig.List.InfoSprite],
            rows.Where(r => r.CellType == CellType.Action).Select(r => r.Icon));

        var scroller = rig.List.MyScroller!;
        var heights = Enumerable.Range(0, rows.Count).Select(i => rig.List.GetCellViewSize(scroller, i)).ToList();
        // 3 headers of 70, 4 toggles of 115, 7 separators of 5, 6 actions of 115, 2 information
        // lines of 40 and 2 empty rows of 50 give 210 + 460 + 35 + 690 + 80 + 100 = 1575. Adding
        // or removing a row changes this sum and the scroller's content height together.
        Assert.Equal(1575, heights.Sum());
        Assert.Equal(1575, scroller.ContentHeight);
        Assert.Equal([70f, 115, 5, 115, 40, 50], new[] { CellType.Header, CellType.Toggle, CellType.Separator, CellType.Action, CellType.Info, CellType.None }
            .Select(ScrollerController.CellHeight));
        // A cell type outside the handled ones takes no height instead of throwing.
        Assert.Equal(0, ScrollerController.CellHeight((CellType)9));
    }

    /// <summary>
    /// The stored characters stand, in order, for DisableAutoComplete, HideScoreboard, SmallCards,
    /// VolumeOff and PlayableCards. In "10010" the first 1 unchecks auto-complete, the second 1
    /// concerns the sound and moves no toggle, and the final 0 leaves playable cards unchecked.
    /// </summary>
    [Theory]
    [InlineData("00000", true, true, true, false)]
    [InlineData("11101", false, false, false, true)]
    [InlineData("10010", false, true, true, false)]
    public void Three_toggles_show_the_inverse_of_their_setting_and_playable_cards_shows_its_own(string stored, bool autoMove, bool scoreboard, bool largeCards, bool playable)
    {
        var rig = new SettingsRig(Store(stored));
        rig.Open();

        Assert.Equal([autoMove, scoreboard, largeCards, playable],
            new[] { SettingItemType.AutoMove, SettingItemType.ScreenLabel, SettingItemType.LargeCards, SettingItemType.PlayableCards }
                .Select(t => rig.Toggle(t).ToggleItem!.Checked));
        // The slider is checked apart from the Checked flag, since a view could hold the right
        // state and still draw the wrong one.
        Assert.Equal([autoMove, scoreboard, largeCards, playable],
            new[] { SettingItemType.AutoMove, SettingItemType.ScreenLabel, SettingItemType.LargeCards, SettingItemType.PlayableCards }
                .Select(t => rig.Toggle(t)._slider!.Value == 1));
    }

    /// <summary>
    /// The inverse flag marks settings whose stored meaning is the opposite of the switch. When the
    /// auto-complete switch goes from on to off, DisableAutoComplete becomes true while the
    /// tracking call says "off": tracking follows what the player sees, not the stored value.
    /// </summary>
    [Theory]
    [InlineData(SettingItemType.AutoMove, Setting.DisableAutoComplete, true, "autocomplete", "Auto Complete Toggle Tapped")]
    [InlineData(SettingItemType.ScreenLabel, Setting.HideScoreboard, true, "time_score_moves", "Hide Scoreboard Toggle Tapped")]
    [InlineData(SettingItemType.LargeCards, Setting.SmallCards, true, "big_cards", "Small Cards Toggle Tapped")]
    [InlineData(SettingItemType.PlayableCards, Setting.PlayableCards, false, "playable_cards", "Playable Cards Toggle Tapped")]
    public void A_tap_on_a_switch_changes_its_setting_at_once_logs_and_tracks_the_new_state(SettingItemType type, Setting setting, bool inverse, string row, string logLine)
    {
        var rig = new SettingsRig();
        using var log = new WrittenLog();
        rig.Open();
        var toggle = rig.Toggle(type);
        // The starting state is read from the view, so the expectations hold whichever way the
        // switch stood.
        var before = toggle.ToggleItem!.Checked;
        OperationsRecord.Clear();

        rig.Tap(toggle._slider!);

        var on = !before;
        Assert.Equal(on, toggle.ToggleItem.Checked);
        Assert.Equal(inverse ? !on : on, rig.Board.Settings.GetSetting(setting));
        Assert.Equal([$"track settings: menu/{row}/{(on ? "on" : "off")}/-/click"], OperationsRecord.Calls);
        Assert.Contains(log.Lines, line => line.EndsWith(" | I | " + logLine, StringComparison.Ordinal));
    }

    [Fact]
    public void With_auto_complete_disabled_the_row_shows_unchecked_and_a_tap_on_the_row_itself_turns_it_on()
    {
        // The leading 1 survives loading only because Store also marks the one-time auto-complete
        // switch as done.
        var rig = new SettingsRig(Store("10000"));
        rig.Open();
        var toggle = rig.Toggle(SettingItemType.AutoMove);
        Assert.False(toggle.ToggleItem!.Checked);
        OperationsRecord.Clear();

        // The row's own area, left of the switch.
        rig.Tap(toggle._titleText!);

        Assert.True(toggle.ToggleItem.Checked);
        Assert.False(rig.Board.Settings.GetSetting(Setting.DisableAutoComplete));
        Assert.Equal("00000", rig.Board.Store.GetString(MostrelPreferencesKeys.Settings, ""));
        Assert.Equal(["track settings: menu/autocomplete/on/-/click"], OperationsRecord.Calls);
    }

    /// <summary>
    /// Filling a view sets its switch from code, which must not be taken for a tap. Comparing the
    /// stored text as well shows that no setting was written on the way.
    /// </summary>
    [Fact]
    public void Rows_filled_again_from_code_never_send_their_log_line_or_tracking_event_again()
    {
        var rig = new SettingsRig();
        rig.Open();
        var scroller = rig.List.MyScroller!;
        var stored = rig.Board.Store.GetString(MostrelPreferencesKeys.Settings, "");
        OperationsRecord.Clear();

        // To the end and back: the toggle views go to the pool and come back filled from their rows.
        scroller.ReloadData(1);
        rig.Board.Host.Step();
        scroller.ReloadData(0);
        rig.Board.Host.Step();
        // Refreshes the views in place, a second way of filling them besides the trip through the
        // pool.
        scroller.RefreshActiveCellViews();
        rig.Board.Host.Step();

        Assert.Empty(OperationsRecord.Calls);
        Assert.Equal(stored, rig.Board.Store.GetString(MostrelPreferencesKeys.Settings, ""));
    }

    [Fact]
    public void The_sound_row_flips_the_sound_and_its_icon_at_once_without_a_tracking_event_and_follows_the_toolbar()
    {
        var rig = new SettingsRig();
        rig.Open();
        // The sound row is looked up among the active views, so the list is scrolled to its end
        // first.
        rig.List.MyScroller!.ReloadData(1);
        rig.Board.Host.Step();
        var sound = rig.View<ActionCellView>(SettingItemType.Sound);
        Assert.Same(rig.List.VolumeOnSprite, sound._icon!.Sprite);
        OperationsRecord.Clear();

        // Reading the setting and the sprite straight after the tap, with no extra Settle, is what
        // proves the change is immediate.
        rig.Tap(sound);

        Assert.True(rig.Board.Settings.GetSetting(Setting.VolumeOff));
        Assert.Same(rig.List.VolumeOffSprite, sound._icon.Sprite);
        Assert.Empty(OperationsRecord.Calls);

        // The toolbar's button switches it back: the row shows it.
        rig.Screen.Canvas.Actions!.ToggleVolume();
        Assert.Same(rig.List.VolumeOnSprite, sound._icon.Sprite);
    }

    [Fact]
    public void Empty_rows_drawn_with_a_reused_action_view_do_nothing_when_tapped()
    {
        var rig = new SettingsRig();
        rig.Open();
        var scroller = rig.List.MyScroller!;

        // The rows at the top go to the pool; the empty rows at the end take their views.
        scroller.ReloadData(1);
        rig.Board.Host.Step();

        // Empty rows are drawn by ActionCellView too, so the row's cell type is what tells them
        // apart from real actions.
        var empty = scroller.ActiveCellViews.Values.OfType<ActionCellView>().Where(v => v.Item!.CellType == CellType.None).ToList();
        Assert.Equal(2, empty.Count);
        // A pooled view may have served a real action before; its TapAction has to be cleared on
        // refill, or an empty row would run that old action.
        Assert.All(empty, v => Assert.Null(v.TapAction));
        OperationsRecord.Clear();
        // OnClick is called directly, so the result does not depend on a tap landing on the view.
        foreach (var view in empty) view.OnClick();
        Assert.Empty(OperationsRecord.Calls);
        Assert.Empty(rig.Made<Tavrin.UI.Settings.AlertPopup>());
    }

    /// <summary>
    /// The two messages have different signatures: LoginCompleted is sent without arguments, the
    /// terms update with two integers, hence the branch at the broadcast.
    /// </summary>
    [Theory]
    [InlineData(MostrelMessengerEvents.LoginCompleted)]
    [InlineData(MostrelMessengerEvents.TosPpOptionalRequired)]
    public void The_information_lines_read_the_version_and_the_player_id_and_the_rows_are_read_again_after_sign_in_or_a_terms_update(string announcement)
    {
        Assert.Equal("v1.2.3 (45)", ScrollerController.CreateVersionText("1.2.3", "45"));
        var rig = new SettingsRig();
        // Index 22 is the player id line, just after the version line at 21; "0" is shown while no
        // player is signed in.
        Assert.Equal("0", rig.List.SettingItems[22].Title);
        rig.Open();
        rig.List.MyScroller!.ReloadData(1);
        rig.Board.Host.Step();

        rig.SignIn("123456789");
        if (announcement == MostrelMessengerEvents.LoginCompleted) MostrelMessenger.Broadcast(announcement);
        else MostrelMessenger.Broadcast(announcement, 2, 3);
        rig.Board.Host.Step();

        Assert.Equal("123456789", rig.List.SettingItems[22].Title);
        // The list was at its end before the message, so position 0 shows that reading the rows
        // again also returns it to the top. The test must then scroll down once more to see the
        // information lines.
        Assert.Equal(0, rig.List.MyScroller.ScrollPosition);
        rig.List.MyScroller.ReloadData(1);
        rig.Board.Host.Step();
        // Active views come from a dictionary whose order is not relied on; sorting by DataIndex
        // puts the version before the id.
        Assert.Equal(["v0.1.0 (1)", "123456789"],
            rig.List.MyScroller.ActiveCellViews.Values.OfType<InfoCellView>().OrderBy(v => v.DataIndex).Select(v => v._titleText!.Text));
    }

    /// <summary>
    /// Builds a store holding the given settings text. Setting EnableAutoCompleteForOnce to 1 keeps
    /// SettingsManager from clearing DisableAutoComplete on load, which would turn "10000" into an
    /// enabled auto-complete.
    /// </summary>
    private static MemoryPreferenceStore Store(string settings)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(MostrelPreferencesKeys.Settings, settings);
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        return store;
    }
}
