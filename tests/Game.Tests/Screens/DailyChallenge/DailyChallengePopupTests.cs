/*
 * Covers two popups, partly through their static rules and partly on screen. TargetTab and
 * Paragraphs are called with plain values; paging, closing and the back key go through DailyRig's
 * drags, wheel turns, taps and key presses. Event popup tests either fill the popup with their own
 * actions through SetEventType or let ShowEventPopUp choose them by type. Settle runs wherever an
 * animation has to end before the state is read.
 */
using Platform.UI.Rects;
using Tavrin.UI.DailyChallenge;
using Type = Tavrin.UI.DailyChallenge.DailyChallengePanelType;

namespace Game.Tests.Screens.DailyChallenge;

/// <summary>The how-to-play popup's paging and close, and the event popup's content, buttons and back key.</summary>
public sealed class DailyChallengePopupTests : ScreenScope
{
    /// <summary>
    /// A negative distance moves on, a positive one back. Exactly 25 is not enough: -25 stays and
    /// -26 turns. The size beyond that does not matter, and the ends hold: 300 on page 0 stays at
    /// 0, -300 on the last of two stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2, -26, 1)]
    [InlineData(0, 2, -25, 0)]
    [InlineData(0, 2, 300, 0)]
    [InlineData(1, 2, -300, 1)]
    [InlineData(1, 2, 26, 0)]
    [InlineData(2, 5, 24, 2)]
    public void A_drag_over_25_units_turns_one_page_never_past_the_ends(int current, int count, float distance, int expected) =>
        Assert.Equal(expected, ScrollableTabView.TargetTab(current, count, distance));

    [Fact]
    public void Swipes_turn_the_pages_and_the_popup_opens_again_on_the_first()
    {
        var rig = new DailyRig();
        rig.Canvas.ShowHowToPlayPopUp(null);
        rig.Settle();
        var tabs = rig.HowToPlay._scrollableTabView;
        var pages = tabs.GetBehaviour<RectTransform>()!;
        var pins = tabs._scrollableTabPins;
        // A drag to the right asks for the page before the first, so nothing turns.
        rig.Drag(pages, 200);
        rig.Settle();
        Assert.Equal(0, tabs.CurrentTab);
        // The right direction, but too short to pass the threshold.
        rig.Drag(pages, -12);
        rig.Settle();
        Assert.Equal(0, tabs.CurrentTab);
        rig.Drag(pages, -200);
        rig.Settle();
        Assert.Equal(1, tabs.CurrentTab);
        // The content slides left by one tab width per page, so page 1 rests at minus one width.
        Assert.Equal(-tabs.TabWidth, tabs._scrollRect.Content!.AnchoredPosition.X, 2);
        // One pin per page, with the filled image active for the current page alone.
        Assert.Equal([false, true], pins.Select(p => p._filledImage.Owner.ActiveSelf));
        rig.Drag(pages, -200);
        rig.Settle();
        Assert.Equal(1, tabs.CurrentTab);

        // The wheel turns a page a notch (up: back, down: on, never past the last); half a notch (a touchpad's) turns none yet.
        Assert.True(rig.Wheel(pages, 1));
        rig.Settle();
        Assert.Equal(0, tabs.CurrentTab);
        Assert.Equal(0, tabs._scrollRect.Content!.AnchoredPosition.X, 2);
        // Half notches add up: the first leaves the page alone, and the second completes a notch
        // and turns it.
        rig.Wheel(pages, -0.5f);
        rig.Settle();
        Assert.Equal(0, tabs.CurrentTab);
        rig.Wheel(pages, -0.5f);
        rig.Settle();
        Assert.Equal(1, tabs.CurrentTab);
        rig.Wheel(pages, -1);
        rig.Settle();
        Assert.Equal(1, tabs.CurrentTab);
        Assert.Equal(-tabs.TabWidth, tabs._scrollRect.Content!.AnchoredPosition.X, 2);

        // Closed while on page 1, so the reset is visible. There is no Settle after the popup is
        // shown again: page, position and pins must be right at once, without a slide.
        rig.Tap(rig.HowToPlay._closeButton);
        rig.Canvas.ShowHowToPlayPopUp(null);
        Assert.Equal(0, tabs.CurrentTab);
        Assert.Equal(0, tabs._scrollRect.Content!.AnchoredPosition.X);
        Assert.Equal([true, false], pins.Select(p => p._filledImage.Owner.ActiveSelf));
    }

    [Fact]
    public void The_back_key_closes_the_how_to_play_popup_as_its_button_does_callback_first()
    {
        var rig = new DailyRig();
        var heard = new List<string>();
        rig.OpenCalendar();
        // The callback notes whether the popup is still active as it runs; "closing" proves that
        // it comes before the hide.
        rig.Canvas.ShowHowToPlayPopUp(() => heard.Add(rig.HowToPlay.IsActive() ? "closing" : "closed"));
        rig.Settle();
        rig.Board.PressBackKey();
        Assert.Equal(["closing"], heard);
        Assert.Equal([Type.CalendarPanel], rig.Open);
        // With the popup gone, the next press goes to the calendar below it.
        rig.Board.PressBackKey();
        Assert.Empty(rig.Open);
    }

    /// <summary>
    /// The second value says whether a secondary action is passed. For SpecialEvent it decides both
    /// the main label and the Later button; EventOver and NoInternet keep Later hidden even when
    /// given one.
    /// </summary>
    [Theory]
    [InlineData(EventPopUpType.DailyChallenge, true, "Play", true, "Daily Challenge Art")]
    [InlineData(EventPopUpType.SpecialEvent, true, "Play", true, "Special Event Art")]
    [InlineData(EventPopUpType.SpecialEvent, false, "Okay", false, "Special Event Art")]
    [InlineData(EventPopUpType.EventOver, true, "Okay", false, "Event Over Art")]
    [InlineData(EventPopUpType.NoInternet, true, "Okay", false, "No Internet Art")]
    [InlineData(EventPopUpType.Customization, true, "Try now", true, "Customization Art")]
    public void Each_event_type_has_its_button_labels_and_artwork(EventPopUpType type, bool secondary, string main, bool later, string art)
    {
        var rig = new DailyRig();
        var popup = rig.Event;
        popup.SetEventType(type, () => { }, secondary ? () => { } : null);
        Assert.Equal(main, popup._mainButtonText.Text);
        Assert.Equal(later, popup._laterButton.Owner.ActiveSelf);
        Assert.Equal("Later", popup._laterButtonText.Text);
        // Artworks are children whose names end in " Art". Comparing the whole list proves that
        // the others are off.
        var shown = popup.Owner.Children.Where(c => c.Name.EndsWith(" Art", StringComparison.Ordinal) && c.ActiveSelf).Select(c => c.Name);
        Assert.Equal([art], shown);
        Assert.Equal(50, popup.TopImageOffset);
        Assert.Equal(EventPopUp.MinHeaderHeight, popup._headerText.RectTransform.Height);
    }

    [Fact]
    public void The_body_puts_each_sentence_on_a_line_with_blank_lines_between()
    {
        // A blank line goes between sentences, and the last one ends with a single line break.
        Assert.Equal("One.\n\nTwo!\n\nThree?\n", EventPopUp.Paragraphs("One. Two! Three?"));
        var rig = new DailyRig();
        rig.Event.SetEventType(EventPopUpType.NoInternet, null, null);
        Assert.Equal("No connection", rig.Event._headerText.Text);
        Assert.Equal("Please check your internet connection.\n\nThen try again.\n", rig.Event._contentText.Text);
    }

    [Fact]
    public void The_back_key_taps_the_later_button_when_there_is_a_secondary_action_else_the_main_one()
    {
        var rig = new DailyRig();
        var taps = new List<string>();
        rig.Event.SetEventType(EventPopUpType.DailyChallenge, () => taps.Add("main"), () => taps.Add("later"));
        // ShowEventPopUp takes a type and no actions, so the popup is filled first and then shown
        // as a plain panel, which keeps the test's callbacks.
        rig.Canvas.ShowPanel(rig.Event);
        rig.Settle();
        rig.Board.PressBackKey();
        // Filled again while open, now without a secondary action, so the same key must reach the
        // main button.
        rig.Event.SetEventType(EventPopUpType.SpecialEvent, () => taps.Add("main"), null);
        rig.Board.PressBackKey();
        Assert.Equal(["later", "main"], taps);
        // These callbacks only record, and the popup stays open: closing is up to the action, not
        // the tap.
        Assert.Equal([Type.EventPopUp], rig.Open);
    }

    [Fact]
    public void An_unknown_type_is_refused_after_the_artwork_went_off_and_nothing_shows()
    {
        var rig = new DailyRig();
        // Puts one artwork on first, so that the check below can see it was switched off before
        // the exception.
        rig.Event.SetEventType(EventPopUpType.Customization, null, null);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => rig.Canvas.ShowEventPopUp((EventPopUpType)7));
        Assert.Equal("type", error.ParamName);
        Assert.DoesNotContain(rig.Event.Owner.Children, c => c.Name.EndsWith(" Art", StringComparison.Ordinal) && c.ActiveSelf);
        Assert.Empty(rig.Open);
    }

    [Fact]
    public void The_shown_event_popup_pops_in_after_its_layout_settles_and_its_buttons_close_everything()
    {
        var rig = new DailyRig();
        rig.OpenCalendar();
        rig.Canvas.ShowEventPopUp(EventPopUpType.NoInternet);
        // The popup counts as open and has replaced the calendar at once, while its alpha stays 0
        // until the pop-in runs.
        Assert.Equal([Type.EventPopUp], rig.Open);
        Assert.Equal(0, rig.Event.CanvasGroup.Alpha);
        rig.Settle();
        Assert.Equal(1, rig.Event.CanvasGroup.Alpha);
        Assert.Equal(1f, rig.Event.Owner.LocalScale.X, 3);
        rig.Tap(rig.Event._mainButton);
        Assert.Empty(rig.Open);

        rig.Canvas.ShowEventPopUp(EventPopUpType.DailyChallenge);
        rig.Settle();
        rig.Board.PressBackKey();
        Assert.Empty(rig.Open);
        Assert.Equal(0, rig.Board.QuitCount);
    }
}
