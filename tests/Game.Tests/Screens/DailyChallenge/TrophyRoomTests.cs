/*
 * Checks the row source and a single row view by themselves, and the whole room opened through a
 * DailyRig. Headings and months share one run of row indices, and that index is the key to cell
 * sizes, months and the scroller's active views. Tests that look at the opened room call Settle
 * first, so that the scroller has its rows before they are read. The Month helper fixes the bronze
 * and silver limits, leaving a case to choose the month and its wins.
 */
using Tavrin.DailyChallenge;
using Tavrin.UI.DailyChallenge;
using Tier = Tavrin.UI.DailyChallenge.TrophyRoomMonthCellView.Tier;
using Type = Tavrin.UI.DailyChallenge.DailyChallengePanelType;

namespace Game.Tests.Screens.DailyChallenge;

/// <summary>The trophy room: year and month rows, the row views in sight, the tiers, the badge and the way back.</summary>
public sealed class TrophyRoomTests : ScreenScope
{
    [Fact]
    public void Rows_put_each_years_heading_before_its_months_across_a_year_boundary()
    {
        var rows = new TrophyRoomDataSource([Month(202311), Month(202312), Month(202401), Month(202402)]);
        // One counter numbers headings and months together: 2023 takes row 0 and its two months
        // rows 1 and 2, so the 2024 heading lands on 3 and January on 4.
        Assert.Equal([(0, "2023"), (3, "2024")], rows.Years.Select(y => (y.Index, y.Year)));
        Assert.Equal([(1, 202311), (2, 202312), (4, 202401), (5, 202402)], rows.Months.Select(m => (m.Index, m.TrophyMonth.monthId)));
        Assert.True(rows.IsIndexYear(3));
        Assert.False(rows.IsIndexYear(4));
        // Row 3 is a heading, so asking it for a month gives null, and a caller must be ready for
        // that.
        Assert.Null(rows.GetTrophyRoomMonth(3));
        Assert.Empty(new TrophyRoomDataSource(null).Years);
    }

    [Fact]
    public void Showing_rebuilds_the_rows_from_the_keeper_with_the_newest_month_in_view_and_clears_the_badge()
    {
        var rig = new DailyRig(today: new DateTime(2026, 1, 20, 10, 0, 0));
        DailyChallengePersistentStore.SetNewItemAvailableInTrophyRoom(true);
        rig.OpenCalendar();
        rig.Tap(rig.Calendar._trophyRoomButton);
        rig.Settle();
        Assert.Equal([Type.TrophyRoomPanel], rig.Open);
        Assert.False(DailyChallengePersistentStore.GetNewItemAvailableInTrophyRoom());
        Assert.Equal("Trophy Room", rig.Room._titleText.Text);
        // November and December 2025, then January 2026: two headings.
        Assert.Equal(5, rig.Room.GetNumberOfCells(rig.Room.Scroller));
        Assert.Equal([90f, 258f, 258f, 90f, 258f], Enumerable.Range(0, 5).Select(i => rig.Room.GetCellViewSize(rig.Room.Scroller, i)));
        var shown = rig.Room.Scroller.ActiveCellViews;
        // Active views are keyed by row index and cover the rows in sight, so key 4 means that
        // January, the last of the five rows, is in view.
        Assert.Contains(4, shown.Keys);
        Assert.Equal("January", ((TrophyRoomMonthCellView)shown[4])._monthTitleText.Text);

        // The deal number is the negated date, here 5 January 2026. The room is shown again after
        // the win so that its rows are rebuilt with the new count.
        rig.Board.Coordinator.GameWon(-20260105, default);
        rig.Canvas.ShowTrophyRoom();
        rig.Settle();
        Assert.Equal("1/31", ((TrophyRoomMonthCellView)rig.Room.Scroller.ActiveCellViews[4])._monthProgressText.Text);
    }

    /// <summary>
    /// The limits are 10 and 20, and gold needs all 31 days of March, so the cases sit on the first
    /// count of each tier, with 9 just below bronze. March 2025 falls in an odd year, which picks
    /// the 2021 art set.
    /// </summary>
    [Theory]
    [InlineData(9, Tier.None, "Inactive", false)]
    [InlineData(10, Tier.Bronze, "Bronze", false)]
    [InlineData(20, Tier.Silver, "Silver", false)]
    [InlineData(31, Tier.Gold, "Gold", true)]
    public void A_month_row_shows_its_tiers_cup_and_gold_shows_congratulations_instead_of_the_bar(int wins, Tier tier, string cup, bool congratulations)
    {
        var rig = new DailyRig();
        var view = rig.Room.TrophyRoomMonthCellViewTemplate;
        var row = (TrophyRoomMonthCellView)rig.Room.Scroller.GetCellView(view);
        row.UpdateCell(new TrophyRoomMonth(0, Month(202503, wins)));
        Assert.Equal(tier, row.ShownTier);
        Assert.Equal($"2021_3_{cup}", row._bigTrophy.Sprite!.Name);
        Assert.Same(tier == Tier.None ? row._bigTrophyDeactiveBackground : row._bigTrophyActiveBackground, row._bigTrophyBackground.Sprite);
        Assert.Equal(!congratulations, row._monthlyProgressView.Owner.ActiveSelf);
        Assert.Equal(congratulations, row._congratulationsText.Owner.ActiveSelf);
        Assert.Equal($"{wins}/31", row._monthProgressText.Text);
        Assert.Equal("March", row._monthTitleText.Text);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_room_up_to_its_first_heading_and_back_down_to_the_newest_month()
    {
        var rig = new DailyRig();
        // Eight years of months: far taller than the view.
        rig.Canvas.DebugShowAllTrophiesInTrophyRoom();
        rig.Settle();
        var list = rig.Room.Scroller;
        var view = list.GetBehaviour<Platform.UI.Rects.RectTransform>()!;
        var newest = list.ScrollPosition;
        var last = list.NumberOfCells - 1;
        Assert.True(newest > 0, "the room opens on its newest month, scrolled down");
        Assert.Contains(last, list.ActiveCellViews.Keys);

        Assert.True(rig.Wheel(view, 1));
        Assert.Equal(newest - list.ScrollRect.WheelStep, list.ScrollPosition, tolerance: 0.05f);
        // A thousand notches overshoot by far, yet the position stops at 0, the top, and the last
        // row drops out of the active views.
        rig.Wheel(view, 1000);
        Assert.Equal(0, list.ScrollPosition);
        Assert.Equal("2020", ((TrophyRoomYearCellView)list.ActiveCellViews[0]).YearText.Text);
        Assert.DoesNotContain(last, list.ActiveCellViews.Keys);

        rig.Wheel(view, -1000);
        Assert.Equal(newest, list.ScrollPosition, tolerance: 0.05f);
        Assert.Contains(last, list.ActiveCellViews.Keys);
    }

    [Fact]
    public void The_back_key_and_the_back_button_return_to_the_calendar()
    {
        var rig = new DailyRig();
        rig.OpenCalendar();
        rig.Tap(rig.Calendar._trophyRoomButton);
        // The room has to use up the back press itself: if the press went on past it, the calendar
        // would close or QuitCount would rise.
        rig.Board.PressBackKey();
        Assert.Equal([Type.CalendarPanel], rig.Open);
        rig.Tap(rig.Calendar._trophyRoomButton);
        rig.Tap(rig.Room._backButton);
        Assert.Equal([Type.CalendarPanel], rig.Open);
        Assert.Equal(0, rig.Board.QuitCount);
    }

    [Fact]
    public void The_debug_room_holds_eight_years_of_made_up_months_and_keeps_them()
    {
        var rig = new DailyRig();
        rig.Canvas.DebugShowAllTrophiesInTrophyRoom();
        rig.Settle();
        var months = rig.Room.DataSource.Months.Select(m => m.TrophyMonth).ToList();
        // February 2020 to January 2028 is 11 + 7 x 12 + 1 = 96 months. They touch nine calendar
        // years, so eight years' worth of months needs nine headings.
        Assert.Equal(96, months.Count);
        Assert.Equal(202002, months[0].monthId);
        Assert.Equal(202012, months[10].monthId);
        Assert.Equal(202101, months[11].monthId);
        Assert.Equal(202801, months[^1].monthId);
        Assert.All(months, m => Assert.InRange(m.totalWin, 0, 30));
        Assert.Equal(9, rig.Room.DataSource.Years.Count);
        rig.Canvas.ShowTrophyRoom();
        Assert.Equal(96, rig.Room.DataSource.Months.Count);
    }

    /// <summary>
    /// totalDays comes from the month id and doubles as the gold count, so 28 wins are gold in a
    /// 28-day February but silver in March.
    /// </summary>
    private static TrophyMonth Month(int monthId, int wins = 0) => new()
    {
        monthId = monthId,
        bronzeTrophyLimit = 10,
        silverTrophyLimit = 20,
        totalWin = wins,
        totalDays = MonthIdHelper.GetDaysInMonthForMonthId(monthId),
    };
}
