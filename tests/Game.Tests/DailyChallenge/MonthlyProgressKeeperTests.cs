/*
 * Covers the keeper of daily results for three months, the current one and the two before it.
 * RecordNewMonthId sets up or shifts these months, GameWon marks a day in them, and
 * GetClosestDayId picks the next unsolved day from the day played and today. Managers made by a
 * test share its memory store, so a test can read the saved JSON there or plant a record before it
 * builds a manager.
 */
using Tavrin.Board.Score;
using Tavrin.DailyChallenge;
using Tavrin.Utilities;

namespace Game.Tests.DailyChallenge;

public sealed class MonthlyProgressKeeperTests : DailyScope
{
    private MonthlyProgressKeeper StartedIn(int monthId)
    {
        var manager = NewManager();
        manager.RecordNewMonthId(monthId);
        return manager.MonthlyProgressKeeper;
    }

    /// <summary>
    /// Newest month first; a month that is not kept shows as null.
    /// </summary>
    private static (int?, int?, int?) Months(MonthlyProgressKeeper k) => (k.CurrentMonth?.monthId, k.PreviousMonth?.monthId, k.PrePreviousMonth?.monthId);

    [Fact]
    public void A_first_start_keeps_three_empty_months_and_stores_them()
    {
        var keeper = StartedIn(202403);

        Assert.Equal((202403, 202402, 202401), Months(keeper));
        // February 2024 has 29 days, and both day lists must hold one entry for each. The limits
        // of 10 and 20 come from DailyScope.
        var feb = keeper.PreviousMonth!;
        Assert.Equal((29, 29, 29, 0, 10, 20), (feb.totalDays, feb.dailyProgress.Count, feb.dailyStats.Count, feb.totalWin, feb.bronzeTrophyLimit, feb.silverTrophyLimit));
        Assert.StartsWith("{\"monthlyProgresses\":[{\"monthId\":202403,\"bronzeTrophyLimit\":10,\"silverTrophyLimit\":20,\"totalWin\":0,\"totalDays\":31,\"dailyProgress\":[false,",
            Store.GetString(MostrelPreferencesKeys.DailyChallengeMonthlyProgress));
        Assert.Contains("\"dailyStats\":[{\"Duration\":0,\"Score\":0,\"MoveCount\":0},", Store.GetString(MostrelPreferencesKeys.DailyChallengeMonthlyProgress));
        Assert.Equal(202403, Store.GetInt(MostrelPreferencesKeys.DailyChallengeCurrentMonthId));
    }

    /// <summary>
    /// March holds the win. In April it becomes the previous month and in May the oldest; by July
    /// it has dropped out and its win with it. Recording March again changes nothing, and an
    /// earlier month such as January does not move the months back.
    /// </summary>
    [Theory]
    [InlineData(202404, 202404, 202403, 202402, true)]
    [InlineData(202405, 202405, 202404, 202403, true)]
    [InlineData(202407, 202407, 202406, 202405, false)]
    [InlineData(202403, 202403, 202402, 202401, true)]
    [InlineData(202401, 202403, 202402, 202401, true)]
    public void Month_roll_over_keeps_what_is_still_in_the_three_months(int newMonth, int current, int previous, int prePrevious, bool marchKeepsItsWin)
    {
        var keeper = StartedIn(202403);
        keeper.GameWon(202403, 5);

        keeper.RecordNewMonthId(newMonth);

        Assert.Equal((current, previous, prePrevious), Months(keeper));
        Assert.Equal(marchKeepsItsWin, keeper.GetDailyProgressFromDayId(20240305));
        // Only the step to May puts March in the oldest place, so only there does that month have
        // a win.
        Assert.Equal(newMonth == 202405, keeper.PrePreviousMonth!.totalWin == 1);
    }

    [Fact]
    public void Stored_progress_is_read_back_and_old_records_gain_day_stats()
    {
        // An older record: it has no dailyStats, only day 29 is won, and the two earlier months
        // are null. Loading has to fill in 29 empty stats and leave the null months null.
        Store.SetString(MostrelPreferencesKeys.DailyChallengeMonthlyProgress,
            "{\"monthlyProgresses\":[{\"monthId\":202402,\"bronzeTrophyLimit\":10,\"silverTrophyLimit\":20,\"totalWin\":1,\"totalDays\":29,\"dailyProgress\":["
            + string.Join(",", Enumerable.Range(1, 29).Select(d => d == 29 ? "true" : "false")) + "]},null,null]}");

        var keeper = NewManager().MonthlyProgressKeeper;

        Assert.True(keeper.GetDailyProgressFromDayId(20240229));
        Assert.Equal(29, keeper.CurrentMonth!.dailyStats.Count);
        Assert.Null(keeper.PreviousMonth);
    }

    [Fact]
    public void Damaged_stored_progress_reads_as_none_instead_of_failing()
    {
        // The text is cut off and also has a string where the month number belongs. The keeper
        // then starts with no months, and the manager can still be built.
        Store.SetString(MostrelPreferencesKeys.DailyChallengeMonthlyProgress, "{\"monthlyProgresses\":[{\"monthId\":\"x\"");
        Assert.Null(NewManager().MonthlyProgressKeeper.CurrentMonth);
    }

    [Fact]
    public void A_second_win_of_the_same_day_changes_nothing_and_broadcasts_nothing()
    {
        var keeper = StartedIn(202403);
        var heard = new List<MonthlyProgress>();
        MostrelMessenger.AddListener<MonthlyProgress>(MostrelMessengerEvents.DailyChallengeTrophyWon, heard.Add);

        Assert.True(keeper.GameWon(202403, 5));
        Assert.False(keeper.GameWon(202403, 5));

        Assert.Equal(1, keeper.CurrentMonth!.totalWin);
        // Two wins but one broadcast, and it carries the kept month object itself, not a copy.
        Assert.Same(keeper.CurrentMonth, Assert.Single(heard));
    }

    /// <summary>
    /// December 2024 is not among the kept months, and days 0 and 32 lie outside March. Neither
    /// recording a win nor reading the stats may throw; the stats come back as the default value.
    /// </summary>
    [Theory]
    [InlineData(202412, 0)]
    [InlineData(202403, 0)]
    [InlineData(202403, 32)]
    public void A_win_outside_the_kept_days_is_ignored(int monthId, int day)
    {
        var keeper = StartedIn(202403);
        Assert.False(keeper.GameWon(monthId, day));
        Assert.Equal(default(CurrentGameScore), keeper.GetDailyStats(monthId, day));
    }

    [Fact]
    public void Days_in_range_reach_back_to_the_pre_previous_month()
    {
        var keeper = StartedIn(202403);
        // With March current, the kept range begins on 1 January; the day before is already
        // outside.
        Assert.True(keeper.IsDayIdInRange(20240101));
        Assert.False(keeper.IsDayIdInRange(20231231));
    }

    [Fact]
    public void Closest_day_after_a_played_day_of_the_current_month()
    {
        var keeper = StartedIn(202403);
        Win(keeper, 202403, Days(1, 9));
        const int today = 20240310;

        // Days 1 to 9 are won, so the search goes forward from the 5th to the 10th, which is
        // today.
        Assert.Equal(20240310, keeper.GetClosestDayId(20240305, today));

        keeper.GameWon(202403, 10);
        // Today is won too and later days are not offered, so the search turns back to the latest
        // unsolved day, the end of February. Once February is won it goes on to January, and with
        // nothing left it returns 0.
        Assert.Equal(20240229, keeper.GetClosestDayId(20240305, today));

        Win(keeper, 202402, Days(1, 29));
        Win(keeper, 202401, Days(1, 30));
        Assert.Equal(20240131, keeper.GetClosestDayId(20240305, today));
        keeper.GameWon(202401, 31);
        Assert.Equal(0, keeper.GetClosestDayId(20240305, today));
    }

    [Fact]
    public void Closest_day_from_the_previous_month_goes_on_in_it_then_to_the_current_month_up_to_today()
    {
        var keeper = StartedIn(202403);
        const int today = 20240303;
        // Here the played day is in February, and the search goes forward from it first: the 21st,
        // then March as far as today. Only when those are won does it turn back, to 19 February
        // and at last to 31 January.
        Assert.Equal(20240221, keeper.GetClosestDayId(20240220, today));

        Win(keeper, 202402, Days(21, 29));
        Assert.Equal(20240301, keeper.GetClosestDayId(20240220, today));

        Win(keeper, 202403, Days(1, 3));
        Assert.Equal(20240219, keeper.GetClosestDayId(20240220, today));

        Win(keeper, 202402, Days(1, 20));
        Assert.Equal(20240131, keeper.GetClosestDayId(20240220, today));
    }

    /// <summary>
    /// One played day is in the oldest kept month, the other before all of them. Every day up to
    /// today is won, so the day offered is a solved one from 1 to 3 March.
    /// </summary>
    [Theory]
    [InlineData(20240115)]
    [InlineData(20231215)]
    public void The_random_day_offered_when_nothing_else_qualifies_is_never_after_today(int playedDayId)
    {
        const int today = 20240303;
        // A single seed could land in the range by luck, so fifty are tried, each with a fresh
        // keeper.
        for (var seed = 0; seed < 50; seed++)
        {
            var keeper = new MonthlyProgressKeeper(this, new Random(seed));
            keeper.RecordNewMonthId(202403);
            Win(keeper, 202401, Days(1, 31));
            Win(keeper, 202402, Days(1, 29));
            Win(keeper, 202403, Days(1, 3));

            Assert.InRange(keeper.GetClosestDayId(playedDayId, today), 20240301, today);
        }
    }
}
