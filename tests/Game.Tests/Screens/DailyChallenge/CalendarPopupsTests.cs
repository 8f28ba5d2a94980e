/*
 * Drives the calendar's bubbles, its event announcement and its info bar by hand and checks their
 * place, texts and timing. Popups opens the calendar and finds the two bubbles on its page; a test
 * then sets content, calls Show with a day number, the cell's x and y and the crown choice, and
 * moves time on with Board.Host. Nothing fades unless the host is advanced, so each wait must
 * outlast the fade it covers. The announcement and the info bar are found on the same page but are
 * started by SetPopUpState and by messenger broadcasts.
 */
using System.Numerics;
using Game.Tests.Logging;
using Platform.UI.Widgets;
using Tavrin.DailyChallenge;
using Tavrin.UI.DailyChallenge.Calendar;
using Tavrin.Utilities;
using Color = Platform.Drawing.Color;

namespace Game.Tests.Screens.DailyChallenge;

/// <summary>The calendar's bubbles, the special-event announcement and the info bar, which no screen opens: driven directly.</summary>
public sealed class CalendarPopupsTests : ScreenScope
{
    [Fact]
    public void A_bubble_by_the_left_edge_stops_inside_the_card_and_its_arrow_still_points_at_the_cell()
    {
        var (rig, offer, _) = Popups();
        offer.SetRewardedAdContent(0, 3, 0, 1, rig.Board.Today);
        offer.Show(3, 40, 400, showCrown: false);
        // The allowed range for the bubble's x is 220 to 480. The cell's x of 40 lies below it, so
        // the bubble stops at 220 and the arrow takes 40 - 220 = -180 relative to the bubble,
        // which brings it back over the cell.
        Assert.Equal(210 + 10, offer.SafeAreaMin);
        Assert.Equal(700 - 210 - 10, offer.SafeAreaMax);
        Assert.Equal(new Vector2(220, 400 + offer.PopUpYOffset), offer.PopUpRectTransform.AnchoredPosition);
        Assert.Equal(40 - 220, offer.ArrowRectTransform.AnchoredPosition.X);
        // The bubble's copy of the day cell is not held to that range; it stays exactly on the
        // cell.
        Assert.Equal(new Vector2(40, 400), offer.DayViewRectTransform.AnchoredPosition);
        Assert.Equal("3", offer.DayText.Text);
        Assert.True(offer.DayText.Owner.ActiveSelf);
        Assert.False(offer.CrownImage.Owner.ActiveSelf);
        Assert.True(offer.ArrowRectTransform.Owner.ActiveSelf);
        Assert.False(offer._topArrowRectTransform.Owner.ActiveSelf);
    }

    [Fact]
    public void A_low_cell_gets_the_bubble_below_it_with_the_upper_arrow()
    {
        var (_, offer, _) = Popups();
        // At y 120 the bubble goes under the cell, by the offset plus its own height. The x of 350
        // is within the allowed range, so the arrow needs no sideways shift and its x is 0.
        offer.Show(12, 350, 120, showCrown: true);
        Assert.Equal(120 - offer.PopUpYOffset - offer.PopUpRectTransform.Height, offer.PopUpRectTransform.AnchoredPosition.Y);
        Assert.False(offer.ArrowRectTransform.Owner.ActiveSelf);
        Assert.True(offer._topArrowRectTransform.Owner.ActiveSelf);
        Assert.Equal(new Vector2(0, -offer.ArrowYOffset), offer._topArrowRectTransform.AnchoredPosition);
        // The crown and the day number exclude each other, so showCrown decides which of the two
        // is active.
        Assert.True(offer.CrownImage.Owner.ActiveSelf);
        Assert.False(offer.DayText.Owner.ActiveSelf);
    }

    [Fact]
    public void An_offer_of_two_adverts_shows_the_counted_button_and_the_plural_text()
    {
        var (rig, offer, _) = Popups();
        var date = new DateTime(2026, 3, 2);
        // The header counts from one, so 0 of 3 reads as 1/3. The text names the full 2 videos,
        // while the button shows the progress, 1/2.
        offer.SetRewardedAdContent(0, 3, 1, 2, date);
        offer.Show(2, 300, 400, false);
        rig.Board.Host.Step();
        Assert.Equal("Extra deal (1/3)", offer.HeaderText.Text);
        Assert.Equal("Watch 2 videos to play one more deal.", offer.ContentText.Text);
        Assert.True(offer._watchMultipleButton.Owner.ActiveSelf);
        Assert.False(offer._watchSingleButton.Owner.ActiveSelf);
        Assert.Equal("1/2", offer._watchMultipleButton._watchText.Text);
        Assert.Equal((0, 1, 2, date), offer.Offer);

        // The content changes without another Show. With one video needed, the offer must swap
        // both the sentence and the button, and the plain button carries no count.
        offer.SetRewardedAdContent(1, 3, 0, 1, date);
        Assert.Equal("Watch a video to play one more deal.", offer.ContentText.Text);
        Assert.True(offer._watchSingleButton.Owner.ActiveSelf);
        Assert.Equal("Watch", offer._watchSingleButton._watchText.Text);
    }

    [Fact]
    public void A_touch_closes_a_shown_bubble_in_a_third_of_a_second_and_whitens_its_connectors()
    {
        var (rig, offer, _) = Popups();
        var connector = offer.ConnectorImageHelper;
        var image = rig.Calendar._crownImage;
        // The crown image serves as the only connector, so its colour shows both the change on
        // opening and the return to white on closing.
        connector._connectorImages = [image];
        offer.Show(5, 300, 400, false);
        // Lets the bubble appear fully first; the later alpha of 0 then proves that the touch
        // closed it.
        rig.Board.Host.Advance(0.5);
        Assert.Equal(1, offer.CanvasGroup.Alpha);
        Assert.Equal(connector._fadeColor, image.Color);

        rig.Screen.TapAt(new Vector2(5, 5));
        rig.Board.Host.Advance(0.35);
        Assert.Equal(0, offer.CanvasGroup.Alpha);
        Assert.False(offer.CanvasGroup.Owner.ActiveSelf);
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void A_bubble_left_alone_closes_after_its_time_and_the_back_key_closes_it_early()
    {
        var (rig, offer, warning) = Popups();
        warning.SetContent(CalendarWarningType.LimitOver);
        warning.Show(4, 300, 400, false);
        Assert.Equal("That's all for today", warning.HeaderText.Text);
        // The sum leaves time to appear, the full ShowDuration, and a little more than the third
        // of a second that closing takes.
        rig.Board.Host.Advance(0.3 + warning.ShowDuration + 0.4);
        Assert.False(warning.CanvasGroup.Owner.ActiveSelf);

        warning.SetContent(CalendarWarningType.RewardedAdNotAvailable);
        Assert.Equal("Sorry", warning.HeaderText.Text);
        Assert.Equal("There is no video available right now.\nPlease try again later.\n", warning.ContentText.Text);
        warning.Show(4, 300, 400, false);
        rig.Board.Host.Advance(0.5);
        // The key comes after half a second, and the calendar must still be active afterwards: one
        // press closes the bubble alone.
        rig.Board.PressBackKey();
        rig.Board.Host.Advance(0.35);
        Assert.False(warning.CanvasGroup.Owner.ActiveSelf);
        Assert.True(rig.Calendar.IsActive());
    }

    [Fact]
    public void The_watch_button_logs_its_click_and_closes_the_bubble_without_asking_for_an_advert()
    {
        var (rig, offer, _) = Popups();
        // The log has to be listening before the tap, or the click line would be missed.
        using var log = new WrittenLog();
        offer.SetRewardedAdContent(0, 3, 0, 1, rig.Board.Today);
        offer.Show(5, 300, 400, false);
        rig.Board.Host.Advance(0.5);
        rig.Tap(offer._watchSingleButton.WatchButton!);
        rig.Board.Host.Advance(0.4);
        Assert.False(offer.CanvasGroup.Owner.ActiveSelf);
        // Only the end of the line is compared, so whatever the log writes before the level and
        // message does not matter.
        Assert.Contains(log.Lines, line => line.EndsWith(" | I | Rewarded Ad Watch Button Clicked", StringComparison.Ordinal));
    }

    [Fact]
    public void The_special_event_announcement_shows_once_per_event_stamp()
    {
        var (rig, _, _) = Popups();
        var popup = rig.Calendar.Owner.GetBehaviourInDescendants<CalendarEventActivePopUp>(includeInactive: true)!;
        rig.Board.Coordinator.SpecialEventStartTimeStamp = 1_700_000_000;
        Assert.Equal("SPECIAL EVENT", popup._eventActivePopUpHeaderText.Text);
        var done = 0;
        // `done` counts callbacks. None may come while the announcement is still fully visible at
        // 4 seconds; the first arrives by 5.5, once it is hidden and its stamp stored.
        popup.SetPopUpState(true, () => done++);
        Assert.True(popup._eventActivePopUpObject.ActiveSelf);
        rig.Board.Host.Advance(4);
        Assert.Equal(0, done);
        Assert.Equal(1, popup._eventActivePopUpCanvasGroup.Alpha);
        rig.Board.Host.Advance(1.5);
        Assert.Equal(1, done);
        Assert.False(popup._eventActivePopUpObject.ActiveSelf);
        Assert.Equal(1_700_000_000, DailyChallengePersistentStore.GetLastEventPopUpShowedSpecialEventTimeStamp());

        // The stamp is now stored, so the second call shows nothing and runs the callback at once,
        // without any time passing. A caller waiting for the callback is therefore not held up.
        popup.SetPopUpState(true, () => done++);
        Assert.Equal(2, done);
        Assert.False(popup._eventActivePopUpObject.ActiveSelf);
    }

    [Fact]
    public void The_info_bar_shows_the_play_message_with_the_short_date_and_the_resume_message_not_at_all()
    {
        var (rig, _, _) = Popups();
        var bar = rig.Calendar.Owner.GetBehaviourInDescendants<DailyChallengeInfoBar>(includeInactive: true)!;
        var hidden = 0;
        MostrelMessenger.AddListener(MostrelMessengerEvents.DailyChallengeHideSpecialEventTimer, () => hidden++);
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // The date takes the current culture's short form, 3/2/2026 here. The text is read only
        // after the culture is restored, so it has to be built during the broadcast.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        try
        {
            MostrelMessenger.Broadcast(MostrelMessengerEvents.DailyChallengeInfoBarResumeShouldBeShown, new DateTime(2026, 3, 2));
            Assert.False(bar.Owner.ActiveSelf);
            MostrelMessenger.Broadcast(MostrelMessengerEvents.DailyChallengeInfoBarPlayShouldBeShown, new DateTime(2026, 3, 2));
        }
        finally
        {
            // Restored in finally, so a failed check above cannot carry the culture into other
            // tests.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }

        Assert.Equal(1, hidden);
        Assert.Equal("Playing the daily challenge of 3/2/2026", bar._infoText.Text);
        Assert.True(bar.Owner.ActiveSelf);
        rig.Board.Host.Advance(1);
        Assert.Equal(1, bar._canvasGroup.Alpha);
        rig.Board.Host.Advance(3);
        Assert.Equal(0, bar._canvasGroup.Alpha);
        // The bar fades to alpha 0 but its object stays active, unlike the bubbles, which are
        // switched off.
        Assert.True(bar.Owner.ActiveSelf);
    }

    /// <summary>The open calendar with its bubbles created (they live on its page).</summary>
    private static (DailyRig Rig, CalendarRewardedAdPopUp Offer, CalendarWarningPopUp Warning) Popups()
    {
        var rig = new DailyRig();
        rig.OpenCalendar();
        // The bubbles are inactive until shown, so the search must include inactive objects or it
        // would find nothing.
        var offer = rig.Calendar.Owner.GetBehaviourInDescendants<CalendarRewardedAdPopUp>(includeInactive: true)!;
        var warning = rig.Calendar.Owner.GetBehaviourInDescendants<CalendarWarningPopUp>(includeInactive: true)!;
        return (rig, offer, warning);
    }
}
