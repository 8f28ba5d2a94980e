/*
 * Checks the calendar page by opening it on a chosen day and reading what it shows. Apart from the
 * button table, which calls a static method, the tests build a DailyRig, store wins with Win (a
 * yyyyMM month id, then day numbers), call OpenCalendar, and then read the page's fields or tap
 * its controls. Wins and changes to Board.Today come before the OpenCalendar call that has to show
 * them, so some tests open the page a second time. Cells turns the shown month into a list in
 * which day n is at index n - 1. Without a date, the rig's today is 5 March 2026.
 */
using Tavrin.DailyChallenge;
using Tavrin.UI.DailyChallenge.Calendar;
using Tavrin.UI.DailyChallenge.Calendar.Brimsey;
using Tavrin.Utilities;
using Button = Tavrin.UI.DailyChallenge.Calendar.CalendarPanel.PlayButtonState;
using State = Tavrin.UI.DailyChallenge.Calendar.Brimsey.BrimseyDayState;
using Type = Tavrin.UI.DailyChallenge.DailyChallengePanelType;

namespace Game.Tests.Screens.DailyChallenge;

/// <summary>The calendar page: the grid, the day chosen on opening, the Play button, the arrows and the kept months.</summary>
public sealed class CalendarPanelTests : ScreenScope
{
    /// <summary>
    /// The second value is the weekday of the 1st, counted from Sunday as 0. August 2026 starts on
    /// a Saturday, so 6 blanks and 31 days take 37 cells; five rows of seven would hold only 35,
    /// hence the fixed 42.
    /// </summary>
    [Theory]
    [InlineData("2026-03-05", 0, 31)]
    [InlineData("2026-08-10", 6, 31)]
    [InlineData("2028-02-10", 2, 29)]
    [InlineData("2026-02-10", 0, 28)]
    public void The_grid_starts_on_the_first_days_weekday_and_its_other_cells_stay_blank(string today, int blanks, int days)
    {
        var rig = new DailyRig(today: Date(today));
        rig.OpenCalendar();
        var month = rig.Calendar._calendarView.MonthView;
        Assert.Equal(42, month.AllDays.Count);
        Assert.Equal(days, month.DayViews.Count);
        // AllDays holds the blanks too and DayViews only real days, so the same object must sit at
        // index `blanks` in one list and 0 in the other.
        Assert.Same(month.AllDays[blanks], month.DayViews[0]);
        Assert.Equal(1, month.DayViews[0].DateTime.Day);
        var blank = month.AllDays.Where(c => !month.DayViews.Contains(c)).Cast<BrimseyDayView>().ToList();
        Assert.Equal(42 - days, blank.Count);
        // Both halves must be false: a blank cell takes no tap and its number object is switched
        // off, not merely emptied.
        Assert.All(blank, c => Assert.False(c._button.Interactable || c.DayNumberText.Owner.ActiveSelf));
        Assert.Equal(Date(today).ToString("MMMM", System.Globalization.CultureInfo.InvariantCulture), month.MonthNameText.Text);
        // The labels are found by child name, "Weekday 0" to "Weekday 6", so renaming those
        // children makes First throw here.
        Assert.Equal(["S", "M", "T", "W", "T", "F", "S"], Enumerable.Range(0, 7).Select(i => rig.Calendar._calendarView.Owner.Children.First(c => c.Name == "Weekday " + i).GetBehaviour<Platform.UI.Widgets.Label>()!.Text));
    }

    [Fact]
    public void Opening_selects_today_unsolved_with_Play_and_marks_days_up_to_today_playable()
    {
        var rig = new DailyRig();
        rig.Win(202603, 2);
        rig.OpenCalendar();
        var calendar = rig.Calendar;
        Assert.Equal(rig.Board.Today, calendar.SelectedDateTime);
        var cells = Cells(rig);
        Assert.True(cells[4].IsSelected);
        Assert.Single(cells, c => c.IsSelected);
        // Index 1 is 2 March, the stored win; index 4 is today, and Skip(5) below begins at 6
        // March, the first future day.
        Assert.Equal(State.CompletedPlayable, cells[1].State);
        Assert.Equal(State.Playable, cells[0].State);
        Assert.Equal(State.Playable, cells[4].State);
        Assert.All(cells.Skip(5), c => Assert.Equal(State.NotAvailable, c.State));
        Assert.Equal("Not solved yet", calendar._solveStatusText.Text);
        Assert.Equal("Mar: 5", calendar._selectedDateText.Text);
        Assert.Equal(Button.Play, calendar.ButtonState);
        Assert.Equal("Play", calendar._playText.Text);
        Assert.Same(calendar._crownUnsolvedSprite, calendar._crownImage.Sprite);
        // The monthly count is read only after the page has had time to settle; one win in March
        // then reads 1/31.
        rig.Settle(2);
        Assert.Equal("1/31", calendar._monthlyProgressView._progressText.Text);
    }

    [Fact]
    public void With_today_solved_it_opens_on_the_nearest_earlier_unsolved_day_in_a_kept_month()
    {
        var rig = new DailyRig();
        rig.Win(202603, 4, 5);
        rig.OpenCalendar();
        // The 5th and 4th are solved, so the search walks back from today and stops at the 3rd.
        Assert.Equal(new DateTime(2026, 3, 3), rig.Calendar.SelectedDateTime);

        // Win adds to the days already stored: with 4 and 5 from before, 1 to 5 March are now all
        // solved. February 20 to 28 are solved as well, so the walk crosses the month boundary and
        // ends on 19 February.
        rig.Win(202603, 1, 2, 3);
        rig.Win(202602, Enumerable.Range(20, 9).ToArray());
        rig.OpenCalendar();
        Assert.Equal(new DateTime(2026, 2, 19), rig.Calendar.SelectedDateTime);
        // The shown month and its progress record must move along with the selected day, or the
        // ring would lie on a page that is not visible.
        Assert.Equal(2, rig.Calendar._calendarView.ShowedDateTime.Month);
        Assert.Equal(202602, rig.Calendar.SelectedMonthlyProgress!.monthId);
        Assert.Equal(Button.Play, rig.Calendar.ButtonState);
    }

    [Fact]
    public void With_every_kept_day_solved_it_selects_today_rather_than_a_day_zero()
    {
        var rig = new DailyRig();
        // Fills the three kept months up to today, which leaves the search for an unsolved day
        // with no result; the selection then falls back to today, and Replay follows because today
        // is solved.
        rig.Win(202601, Enumerable.Range(1, 31).ToArray());
        rig.Win(202602, Enumerable.Range(1, 28).ToArray());
        rig.Win(202603, Enumerable.Range(1, 5).ToArray());
        rig.OpenCalendar();
        Assert.Equal(rig.Board.Today, rig.Calendar.SelectedDateTime);
        Assert.Equal(Button.Replay, rig.Calendar.ButtonState);
        Assert.Equal("Solved", rig.Calendar._solveStatusText.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_deal_in_play_is_selected_with_Redeal_solved_or_not(bool solved)
    {
        var rig = new DailyRig();
        if (solved) rig.Win(202602, 14);
        // Starts the deal through the coordinator, not the page. Its day lies in February, so
        // neither today nor the nearest unsolved day could give the expected selection by chance.
        rig.Board.Coordinator.StartNewGame(new DateTime(2026, 2, 14));
        rig.Settle();
        rig.OpenCalendar();
        Assert.Equal(new DateTime(2026, 2, 14), rig.Calendar.SelectedDateTime);
        Assert.Equal(Button.Redeal, rig.Calendar.ButtonState);
        Assert.Equal("Redeal", rig.Calendar._playText.Text);
    }

    [Fact]
    public void The_first_visit_shows_the_tutorial_over_the_calendar_once()
    {
        var rig = new DailyRig(tutorialSeen: false);
        rig.OpenCalendar();
        // Order sorts by enum value, so the check covers which panels are open and not the order
        // in which they opened.
        Assert.Equal([Type.HowToPlayPopUp, Type.CalendarPanel], rig.Open.Order());
        // Closing the popup is followed by the tutorial counting as seen; the second opening below
        // then shows the calendar alone.
        rig.Tap(rig.HowToPlay._closeButton);
        Assert.False(rig.Daily.ShouldShowTutorialPopup());
        rig.Canvas.HideAll();
        rig.OpenCalendar();
        Assert.Equal([Type.CalendarPanel], rig.Open);
        // The help button opens the same popup even though the tutorial has been seen.
        rig.Tap(rig.Calendar._helpButton);
        Assert.Equal([Type.HowToPlayPopUp, Type.CalendarPanel], rig.Open.Order());
    }

    /// <summary>
    /// The columns are solved, cell state, whether the day is the one in play, whether the daily
    /// flow is active, and the result. Redeal appears only where both flags are true:
    /// CompletedPlayable with just one of them gives Replay. Completed gives NextEvent even with
    /// both set. A null result means that the pair has no entry, and the page then keeps the button
    /// it had.
    /// </summary>
    [Theory]
    [InlineData(true, State.Playable, false, false, Button.Replay)]
    [InlineData(true, State.CompletedEventPlayable, false, false, Button.Replay)]
    [InlineData(true, State.CompletedPlayable, false, true, Button.Replay)]
    [InlineData(true, State.CompletedUnlocked, true, true, Button.Redeal)]
    [InlineData(true, State.CompletedPlayable, true, false, Button.Replay)]
    [InlineData(true, State.Completed, true, true, Button.NextEvent)]
    [InlineData(false, State.Unplayable, false, false, Button.NextEvent)]
    [InlineData(false, State.Playable, false, false, Button.Play)]
    [InlineData(false, State.EventPlayable, true, true, Button.Redeal)]
    [InlineData(false, State.Unlocked, false, true, Button.Play)]
    [InlineData(true, State.NotAvailable, false, false, null)]
    [InlineData(true, State.Unplayable, false, false, null)]
    [InlineData(true, State.EventPlayable, false, false, null)]
    [InlineData(false, State.NotAvailable, true, true, null)]
    [InlineData(false, State.CompletedPlayable, false, false, null)]
    [InlineData(false, State.Completed, false, false, null)]
    public void The_play_button_follows_the_table_and_any_other_pair_leaves_it(bool solved, State state, bool activeDay, bool flow, Button? expected) =>
        Assert.Equal(expected, CalendarPanel.ButtonStateFor(solved, state, activeDay, flow));

    [Fact]
    public void A_future_day_leaves_the_button_as_it_was_and_ignores_taps()
    {
        var rig = new DailyRig();
        rig.Win(202603, 3);
        rig.OpenCalendar();
        var cells = Cells(rig);
        // Selecting the solved 3rd first puts the button on Replay, a value that a later unwanted
        // change to Play would visibly overwrite.
        rig.Tap(cells[2]._button);
        Assert.Equal(Button.Replay, rig.Calendar.ButtonState);
        Assert.Equal(State.NotAvailable, cells[20].State);
        Assert.Equal(cells[20]._disabledColor, cells[20].DayNumberText.Color);
        // Index 20 is 21 March, after today, so the tap must leave both the ring and the selected
        // date on the 3rd.
        rig.Tap(cells[20]._button);
        Assert.True(cells[2].IsSelected);
        Assert.Equal(new DateTime(2026, 3, 3), rig.Calendar.SelectedDateTime.Date);
        // Calls the handler directly, because the cell ignores taps. This reaches the case where
        // the button table returns null and Replay has to stay.
        rig.Calendar.OnDaySelectionChanged(new DateTime(2026, 3, 21));
        Assert.Equal(Button.Replay, rig.Calendar.ButtonState);
    }

    [Fact]
    public void Tapping_a_solved_day_moves_the_ring_and_Replay_starts_that_days_deal()
    {
        var rig = new DailyRig();
        rig.Win(202603, 3);
        rig.OpenCalendar();
        var cells = Cells(rig);
        rig.Tap(cells[2]._button);
        Assert.True(cells[2].IsSelected);
        Assert.False(cells[4].IsSelected);
        Assert.Equal("Solved", rig.Calendar._solveStatusText.Text);
        Assert.Same(rig.Calendar._crownSolvedSprite, rig.Calendar._crownImage.Sprite);
        Assert.Equal("Replay", rig.Calendar._playText.Text);

        // Drops the events raised by opening and selecting, so that the order checked below comes
        // from the Play tap alone.
        rig.Events.Clear();
        rig.Tap(rig.Calendar._playButton);
        rig.Settle();
        Assert.Empty(rig.Open);
        Assert.Equal([MostrelMessengerEvents.NewGameClicked, MostrelMessengerEvents.EndGamePanelHide], rig.Events.Where(e => e is MostrelMessengerEvents.NewGameClicked or MostrelMessengerEvents.EndGamePanelHide));
        Assert.True(rig.Daily.IsDailyChallengeFlowActive);
        // The day id is the date written as the number yyyyMMdd, and the deck is looked up with
        // that id negated. Changing either form would give the day another deal.
        Assert.Equal(20260303, rig.Board.Coordinator.ActiveDayId);
        Assert.Equal(rig.Board.Coordinator.GetDeckFromSeed(-20260303), rig.Board.Board.GameEngine.GetSeedNumber());
    }

    [Fact]
    public void The_arrows_reach_two_months_back_and_never_past_today_and_keep_the_selection()
    {
        var rig = new DailyRig();
        rig.Win(202602, 1, 2);
        rig.OpenCalendar();
        var view = rig.Calendar._calendarView;
        // On the current month only the back arrow is active, since a later month would lie past
        // today.
        Assert.True(view.PreviousMonthButton.Owner.ActiveSelf);
        Assert.False(view.NextMonthButton.Owner.ActiveSelf);

        rig.Tap(view.PreviousMonthButton);
        Assert.Equal(2, view.ShowedDateTime.Month);
        // Paging changes the shown month and its progress record but not the selected day, so the
        // date text and the button still speak of 5 March while February is on view.
        Assert.Equal(rig.Board.Today, rig.Calendar.SelectedDateTime);
        Assert.Equal(Button.Play, rig.Calendar.ButtonState);
        Assert.Equal("Mar: 5", rig.Calendar._selectedDateText.Text);
        rig.Settle(2);
        Assert.Equal("2/28", rig.Calendar._monthlyProgressView._progressText.Text);
        Assert.Equal(202602, rig.Calendar.SelectedMonthlyProgress!.monthId);
        Assert.DoesNotContain(Cells(rig), c => c.IsSelected);
        Assert.True(view.PreviousMonthButton.Owner.ActiveSelf);
        Assert.True(view.NextMonthButton.Owner.ActiveSelf);

        rig.Tap(view.PreviousMonthButton);
        Assert.Equal(1, view.ShowedDateTime.Month);
        Assert.False(view.PreviousMonthButton.Owner.ActiveSelf);
        // Two taps lead from January through February to March, where the ring must come back on
        // the 5th, as the selection was kept throughout.
        rig.Tap(view.NextMonthButton);
        rig.Tap(view.NextMonthButton);
        Assert.Equal(3, view.ShowedDateTime.Month);
        Assert.True(Cells(rig)[4].IsSelected);

        // With this switch off the reach is one month, so the back arrow vanishes in February
        // instead of January.
        rig.Board.Coordinator.ShouldShowPrevious2Month = false;
        rig.Tap(view.PreviousMonthButton);
        Assert.False(view.PreviousMonthButton.Owner.ActiveSelf);
    }

    [Fact]
    public void Paging_back_from_the_31st_shows_the_shorter_month_with_the_pages_time_of_day()
    {
        var rig = new DailyRig(today: new DateTime(2026, 3, 31, 10, 0, 0));
        rig.OpenCalendar();
        rig.Tap(rig.Calendar._calendarView.PreviousMonthButton);
        // February 2026 has no 31st, so the day drops to the 28th while the 10:00 time carries
        // over to the page and its cells.
        Assert.Equal(new DateTime(2026, 2, 28, 10, 0, 0), rig.Calendar._calendarView.ShowedDateTime);
        Assert.All(Cells(rig), c => Assert.Equal(10, c.DateTime.Hour));
        Assert.Equal(28, Cells(rig).Count);
    }

    [Fact]
    public void A_run_left_open_into_a_new_month_rolls_the_kept_months_when_the_calendar_opens()
    {
        var rig = new DailyRig(today: new DateTime(2026, 4, 10, 9, 0, 0));
        rig.Win(202604, 3);
        // Moves the clock while the rig keeps running, so the keeper still holds April as its
        // current month until the page opens.
        rig.Board.Today = new DateTime(2026, 5, 31, 20, 0, 0);
        rig.OpenCalendar();
        Assert.Equal(202605, rig.Keeper.CurrentMonth!.monthId);
        Assert.Equal(202604, rig.Keeper.PreviousMonth!.monthId);
        Assert.Equal(202605, DailyChallengePersistentStore.GetCurrentMonthId());
        Assert.Equal(new DateTime(2026, 5, 31, 20, 0, 0), rig.Calendar.SelectedDateTime);
        Assert.Equal(State.Playable, Cells(rig)[30].State);
        // April's win on the 3rd must survive the roll from current to previous month. Paging back
        // from 31 May also lands in a month of only 30 days.
        rig.Tap(rig.Calendar._calendarView.PreviousMonthButton);
        Assert.Equal(State.CompletedPlayable, Cells(rig)[2].State);
    }

    [Fact]
    public void A_clock_moved_back_shows_each_months_own_wins_and_leaves_the_records()
    {
        var rig = new DailyRig();
        rig.Win(202603, 1, 2);
        rig.Win(202602, 10);
        // Today now lies before the newest kept month. The keeper must stay on March, and the page
        // must find February's record by its month id, not by distance from the current one.
        rig.Board.Today = new DateTime(2026, 2, 12, 9, 0, 0);
        rig.OpenCalendar();
        Assert.Equal(202603, rig.Keeper.CurrentMonth!.monthId);
        Assert.Equal(202602, rig.Calendar.SelectedMonthlyProgress!.monthId);
        var cells = Cells(rig);
        Assert.Equal(State.CompletedPlayable, cells[9].State);
        Assert.Equal(State.Playable, cells[0].State);
        Assert.Equal(State.NotAvailable, cells[12].State);

        // June 2025 is not among the kept months, so there is no progress record. Even the 1st,
        // which is today, is then unavailable, and the count falls back to 0 of June's 30 days.
        rig.Board.Today = new DateTime(2025, 6, 1, 9, 0, 0);
        rig.OpenCalendar();
        Assert.Null(rig.Calendar.SelectedMonthlyProgress);
        Assert.All(Cells(rig), c => Assert.Equal(State.NotAvailable, c.State));
        Assert.Equal("0/30", rig.Calendar._monthlyProgressView._progressText.Text);
    }

    [Fact]
    public void Opening_clears_the_daily_buttons_badge_shows_the_trophy_badge_and_the_back_key_closes_it()
    {
        // Both badge flags are set before opening: the daily button's must be cleared by the
        // visit, the trophy room's must show on the page.
        var rig = new DailyRig(stored: s => s.SetInt(MostrelPreferencesKeys.DailyChallengeIsDailyButtonNotificationAvailable, 1));
        DailyChallengePersistentStore.SetNewItemAvailableInTrophyRoom(true);
        rig.OpenCalendar();
        Assert.False(rig.Daily.IsDailyButtonNotificationAvailable());
        Assert.True(rig.Calendar._trophyNotificationImage.Owner.ActiveSelf);
        rig.Board.PressBackKey();
        Assert.Empty(rig.Open);
        // The back key is used up by closing the page and must not also quit the game.
        Assert.Equal(0, rig.Board.QuitCount);
    }

    /// <summary>
    /// Leaves out the blank cells, so day n is at index n - 1 whatever weekday the month starts on.
    /// Call it again after paging to read the month then shown.
    /// </summary>
    private static List<BrimseyDayView> Cells(DailyRig rig) => rig.Calendar._calendarView.MonthView.DayViews.Cast<BrimseyDayView>().ToList();

    /// <summary>
    /// Parses without regard to the machine's culture and adds ten hours, so today carries a time
    /// of day as a real clock would.
    /// </summary>
    private static DateTime Date(string text) => DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture).AddHours(10);
}
