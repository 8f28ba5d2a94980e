/*
 * Each test builds its own DailyRig, acts on the canvas directly or through a tap, a window
 * resize, the back key or the message bus, and then compares the rig's open panels and recorded
 * events with the expected ones. Panels animate, so a test calls Settle before it reads an end
 * state; an assertion without it checks what holds at once. The private Month helper supplies
 * progress for one 31-day month, and its win count alone decides which trophy popup appears.
 */
using Tavrin.DailyChallenge;
using Tavrin.UI.DailyChallenge;
using Tavrin.Utilities;
using Type = Tavrin.UI.DailyChallenge.DailyChallengePanelType;

namespace Game.Tests.Screens.DailyChallenge;

/// <summary>The canvas: one main panel at a time, hide steps on every panel, the landscape rule on shows, turns and resizes.</summary>
public sealed class DailyChallengeCanvasTests : ScreenScope
{
    [Fact]
    public void Every_panel_is_found_once_and_hidden_at_creation()
    {
        var rig = new DailyRig();
        // Skip(1) drops the lowest enum value, which has no panel of its own; every other value
        // must be a key. Both sides are sorted, so the order in which panels are found does not
        // matter.
        Assert.Equal(Enum.GetValues<Type>().Skip(1).Order(), rig.Canvas.Panels.Keys.Order());
        Assert.Empty(rig.Open);
        Assert.All(rig.Canvas.Panels.Values, p => Assert.False(p.TintImage.Owner.ActiveSelf));
    }

    [Fact]
    public void Opening_the_calendar_hides_the_main_canvas_and_hiding_all_shows_it_again_for_each_page()
    {
        var rig = new DailyRig();
        rig.OpenCalendar();
        Assert.Equal([Type.CalendarPanel], rig.Open);
        // Reading from the end pins the order: the visibility change goes out first, the banner
        // event directly after it.
        Assert.Equal("MainCanvasVisibilityChanged False", rig.Events[^2]);
        Assert.Equal(MostrelMessengerEvents.ShouldHideBannerAd, rig.Events[^1]);

        // Cleared so that the counts below cover HideAll alone and not the opening.
        rig.Events.Clear();
        rig.Canvas.HideAll();
        Assert.Empty(rig.Open);
        // The calendar and the trophy room each broadcast on their hide, open or not.
        Assert.Equal(2, rig.Events.Count(e => e == "MainCanvasVisibilityChanged True"));
        Assert.Equal(2, rig.Events.Count(e => e == MostrelMessengerEvents.ShouldShowBannerAd));
    }

    [Fact]
    public void A_main_panel_replaces_the_one_open_and_the_how_to_play_popup_stacks_over_it()
    {
        var rig = new DailyRig();
        rig.OpenCalendar();
        rig.Canvas.ShowHowToPlayPopUp(null);
        rig.Settle();
        // Order sorts by enum value and says nothing about stacking; the sibling indexes below
        // check that.
        Assert.Equal([Type.HowToPlayPopUp, Type.CalendarPanel], rig.Open.Order());
        var root = rig.Canvas.Owner.Children;
        // A later sibling is drawn over an earlier one, so the order must run calendar, popup
        // tint, popup. With the tint below the calendar, the calendar would not be dimmed.
        Assert.True(IndexOf(rig.HowToPlay.TintImage.Owner) > IndexOf(rig.Calendar.Owner), "the popup's tint lies over the calendar");
        Assert.True(IndexOf(rig.HowToPlay.Owner) > IndexOf(rig.HowToPlay.TintImage.Owner), "the popup lies over its own tint");

        rig.Canvas.ShowTrophyRoom();
        rig.Settle();
        Assert.Equal([Type.TrophyRoomPanel], rig.Open);

        int IndexOf(Platform.Scenes.SceneObject o) => root.ToList().IndexOf(o);
    }

    [Fact]
    public void A_short_landscape_window_warns_over_the_calendar_with_its_tint_off_until_the_window_is_tall_again()
    {
        var rig = new DailyRig();
        rig.OpenCalendar();
        // At 1000 by 500 the window is wider than high and under the 600 limit, so the warning
        // applies.
        rig.Board.Host.Resize(1000, 500);
        rig.Settle(0.5);
        Assert.Equal([Type.CalendarPanel, Type.LandscapeWarningPanel], rig.Open.Order());
        Assert.False(rig.Calendar.TintImage.Owner.ActiveSelf);
        // The calendar stays open with its tint off, and the canvas keeps it in this collection
        // until the warning goes. The tall window below must both restore the tint and empty the
        // collection.
        Assert.Contains(rig.Calendar, rig.Canvas.LandscapeWarningRelatedHidedPanels);

        rig.Board.Host.Resize(1000, 800);
        rig.Settle(0.5);
        Assert.Equal([Type.CalendarPanel], rig.Open);
        Assert.True(rig.Calendar.TintImage.Owner.ActiveSelf);
        Assert.Empty(rig.Canvas.LandscapeWarningRelatedHidedPanels);

        // The second way out of the warning: the window turns to portrait instead of growing
        // taller.
        rig.Board.Host.Resize(1000, 500);
        rig.Settle(0.5);
        rig.Board.Host.Resize(560, 900);
        rig.Settle(0.5);
        Assert.Equal([Type.CalendarPanel], rig.Open);
    }

    [Fact]
    public void The_back_key_on_the_warning_closes_every_panel()
    {
        var rig = new DailyRig(width: 1000, height: 500);
        rig.OpenCalendar();
        Assert.Contains(Type.LandscapeWarningPanel, rig.Open);
        // One press closes the calendar together with the warning. With nothing left open, the
        // next press reaches the game itself and quits.
        rig.Board.PressBackKey();
        Assert.Empty(rig.Open);
        rig.Settle();
        rig.Board.PressBackKey();
        Assert.Equal(1, rig.Board.QuitCount);
    }

    /// <summary>
    /// The limit is exclusive: 599 warns and 600 does not. Portrait never reaches the height test's
    /// outcome, as 300 shows.
    /// </summary>
    [Theory]
    [InlineData(MostrelOrientation.Landscape, 500, true)]
    [InlineData(MostrelOrientation.Landscape, 599, true)]
    [InlineData(MostrelOrientation.Landscape, 600, false)]
    [InlineData(MostrelOrientation.Portrait, 300, false)]
    public void The_desktop_warns_only_for_a_short_landscape_window(MostrelOrientation orientation, int height, bool warns) =>
        Assert.Equal(warns, LandscapeWarningRule.Applies(orientation, height));

    [Fact]
    public void The_trophy_popup_in_a_short_landscape_window_raises_no_warning()
    {
        // The same window raises the warning over the calendar, so the difference lies in the
        // panel being shown.
        var rig = new DailyRig(width: 1000, height: 500);
        rig.Canvas.SetTrophyPopUp(Month(11));
        rig.Canvas.ShowTrophyPopUp();
        rig.Settle();
        Assert.Equal([Type.TrophyPopUp], rig.Open);
    }

    [Fact]
    public void A_first_win_of_a_day_sets_the_popup_and_only_the_show_event_opens_it()
    {
        var rig = new DailyRig();
        // The win reaches the popup through the progress keeper. One win earns no trophy, so the
        // type is Progress, and the popup stays closed until the broadcast below.
        rig.Win(202603, 5);
        rig.Settle();
        Assert.Empty(rig.Open);
        Assert.Equal(TrophyPopUpType.Progress, rig.Trophy.TrophyType);

        MostrelMessenger.Broadcast(MostrelMessengerEvents.DailyChallengeGameWonPopupShow);
        rig.Settle(2);
        Assert.Equal([Type.TrophyPopUp], rig.Open);
        // One win out of the 31 days of March.
        Assert.Equal("1/31", rig.Trophy._monthlyProgressView._progressText.Text);
    }

    [Fact]
    public void The_popups_button_closes_the_panels_and_opens_the_end_of_game_screen_and_the_back_key_does_the_same()
    {
        var rig = new DailyRig();
        rig.Canvas.ShowTrophyPopUpDebug(Month(10));
        rig.Settle();
        rig.Tap(rig.Trophy._mainButton);
        Assert.Empty(rig.Open);
        // Last throws when no recorded event matches, so this line holds exactly when the event
        // was sent, wherever it stands in the list.
        Assert.Equal(MostrelMessengerEvents.EndGamePanelShow, rig.Events.Last(e => e == MostrelMessengerEvents.EndGamePanelShow));

        rig.Events.Clear();
        rig.Canvas.ShowTrophyPopUpDebug(Month(10));
        rig.Settle();
        rig.Board.PressBackKey();
        Assert.Empty(rig.Open);
        Assert.Contains(MostrelMessengerEvents.EndGamePanelShow, rig.Events);
        // The popup consumes the back key, so the press does not also quit the game.
        Assert.Equal(0, rig.Board.QuitCount);
    }

    [Fact]
    public void A_trophy_popup_sets_the_trophy_rooms_badge_and_a_progress_popup_does_not()
    {
        var rig = new DailyRig();
        // Eleven wins are one past the bronze limit of 10. A trophy comes on reaching a limit
        // exactly, so this popup shows progress and leaves the badge unset, while 20 wins below
        // give silver.
        rig.Canvas.ShowTrophyPopUpDebug(Month(11));
        rig.Settle();
        Assert.False(DailyChallengePersistentStore.GetNewItemAvailableInTrophyRoom());
        rig.Canvas.ShowTrophyPopUpDebug(Month(20));
        rig.Settle();
        Assert.True(DailyChallengePersistentStore.GetNewItemAvailableInTrophyRoom());
        Assert.Equal("Silver trophy", rig.Trophy._trophyText.Text);
        Assert.False(rig.Trophy._monthlyProgressView.Owner.ActiveSelf);
        Assert.Equal(60, rig.Trophy._topBarImage.RectTransform.Height);
        Assert.Equal(-30, rig.Trophy._verticalLayout.Padding.Top);
    }

    [Fact]
    public void The_popup_grows_in_from_a_tenth_over_half_a_second_while_it_fades_in_over_a_quarter()
    {
        var rig = new DailyRig();
        rig.Canvas.ShowTrophyPopUpDebug(Month(10));
        var popup = rig.Trophy;
        // Read before a frame has run, so these are the starting values of the animation.
        Assert.Equal(0.1f, popup.Owner.LocalScale.X, 3);
        Assert.Equal(0, popup.CanvasGroup.Alpha);
        rig.Board.Host.Step();
        // 0.3 seconds lies past the quarter-second fade but inside the half-second growth, so
        // alpha is done while the scale is not. Another 0.3 makes 0.6 and ends both.
        rig.Board.Host.Advance(0.3);
        Assert.Equal(1, popup.CanvasGroup.Alpha);
        Assert.NotEqual(1f, popup.Owner.LocalScale.X);
        rig.Board.Host.Advance(0.3);
        Assert.Equal(1f, popup.Owner.LocalScale.X, 3);

        rig.Canvas.ShowTrophyPopUpDebug(Month(10));
        rig.Board.Host.Advance(0.1);
        // A turn 0.1 seconds into the animation must jump to the end state; otherwise the popup
        // could stay small or half transparent.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.OrientationChanged, MostrelOrientation.Portrait);
        Assert.Equal(1f, popup.Owner.LocalScale.X, 3);
        Assert.Equal(1, popup.CanvasGroup.Alpha);
    }

    [Fact]
    public void A_second_trophy_of_the_same_month_reuses_its_artwork_and_another_month_replaces_it()
    {
        var rig = new DailyRig();
        rig.Canvas.ShowTrophyPopUpDebug(Month(10));
        rig.Settle();
        var helper = rig.Trophy._trophyParent.Owner.GetBehaviourInDescendants<TrophyPopUpImageHelper>(includeInactive: true)!;
        // The year in the sprite name is not the year of the progress: 202603 shows 2020_3, and
        // 202305 below shows 2021_5. The month number does carry over.
        Assert.Equal("2020_3_Bronze", helper._trophyImage.Sprite!.Name);
        Assert.Equal("2020_3_Shadow", helper._shadowImage.Sprite!.Name);

        // 31 wins equal totalDays, which gives gold. The month is unchanged, so the same helper
        // stays and swaps its sprite.
        rig.Canvas.ShowTrophyPopUpDebug(Month(31));
        rig.Settle();
        var again = rig.Trophy._trophyParent.Owner.GetBehaviourInDescendants<TrophyPopUpImageHelper>(includeInactive: true)!;
        Assert.Same(helper, again);
        Assert.Equal("2020_3_Gold", again._trophyImage.Sprite!.Name);

        rig.Canvas.ShowTrophyPopUpDebug(new MonthlyProgress { monthId = 202305, totalWin = 10, bronzeTrophyLimit = 10, silverTrophyLimit = 20, totalDays = 31 });
        rig.Settle();
        var other = rig.Trophy._trophyParent.Owner.GetBehaviourInDescendants<TrophyPopUpImageHelper>(includeInactive: true)!;
        Assert.NotSame(helper, other);
        // Another month needs another helper, and the old one must be destroyed, or artworks would
        // pile up under the parent.
        Assert.True(helper.IsDestroyed);
        Assert.Equal(5, other.Month);
        Assert.Equal("2021_5_Bronze", other._trophyImage.Sprite!.Name);
        Assert.Single(rig.Trophy._trophyParent.Owner.Children);
    }

    /// <summary>
    /// Bronze falls at 10 wins, silver at 20 and gold at 31, the full month; other counts used here
    /// give a progress popup.
    /// </summary>
    private static MonthlyProgress Month(int wins) =>
        new() { monthId = 202603, totalWin = wins, bronzeTrophyLimit = 10, silverTrophyLimit = 20, totalDays = 31 };
}
