/*
 * Covers the list of trophy months, which holds won-day counts and keeps its older months when new
 * ones are added. The first RecordNewMonthId enters the given month and the two before it; later
 * calls append what has come since. Wins reach the list through DailyChallengeManager, which also
 * stores it, so a second manager on the same store reads it back.
 */
using Tavrin.DailyChallenge;
using Tavrin.Utilities;

namespace Game.Tests.DailyChallenge;

public sealed class TrophyKeeperTests : DailyScope
{
    [Fact]
    public void A_first_start_makes_the_current_month_and_the_two_before_and_stores_them()
    {
        var manager = NewManager();
        manager.RecordNewMonthId(202402);

        // Oldest month first, the reverse of the order in the stored monthly progress.
        Assert.Equal([202312, 202401, 202402], manager.TrophyKeeper.TrophyMonths.Select(m => m.monthId));
        Assert.StartsWith("{\"trophyMonths\":[{\"monthId\":202312,\"bronzeTrophyLimit\":10,\"silverTrophyLimit\":20,\"totalWin\":0,\"totalDays\":31},",
            Store.GetString(MostrelPreferencesKeys.DailyChallengeTrophyProgress));
        Assert.Equal(29, manager.TrophyKeeper.GetTrophyMonthFromMonthId(202402)!.totalDays);
    }

    /// <summary>
    /// Going from January to April fills in February and March as well. The same month again, or an
    /// earlier one, adds nothing.
    /// </summary>
    [Theory]
    [InlineData(202404, new[] { 202402, 202403, 202404 })]
    [InlineData(202402, new[] { 202402 })]
    [InlineData(202401, new int[0])]
    [InlineData(202312, new int[0])]
    public void A_later_month_adds_every_month_after_the_last_kept_one(int monthId, int[] added)
    {
        var keeper = new TrophyKeeper(this);
        keeper.RecordNewMonthId(202401);

        keeper.RecordNewMonthId(monthId);

        Assert.Equal(new[] { 202311, 202312, 202401 }.Concat(added), keeper.TrophyMonths.Select(m => m.monthId));
    }

    [Fact]
    public void The_list_keeps_months_across_the_turn_of_a_year_and_survives_a_restart()
    {
        var manager = NewManager();
        // Gives September to November; the next call adds December to February, across the year's
        // end.
        manager.RecordNewMonthId(202411);
        manager.RecordNewMonthId(202502);

        var restarted = NewManager();

        Assert.Equal([202409, 202410, 202411, 202412, 202501, 202502], restarted.TrophyKeeper.TrophyMonths.Select(m => m.monthId));
    }

    /// <summary>
    /// 9 is one short of the bronze limit, 10 reaches it, and 31 wins the whole month.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(31)]
    public void Each_first_win_of_a_day_counts_once_towards_its_month_and_is_stored(int wins)
    {
        var manager = NewManager();
        manager.RecordNewMonthId(202403);
        for (var day = 1; day <= wins; day++)
        {
            manager.GameWon(202403, day, new(60, 100, 80));
            // A repeat of the same day with a lower score. If it counted, nine days would give 18
            // wins.
            manager.GameWon(202403, day, new(60, 50, 80));
        }

        // What the trophy screens read: the won days against the limits of 10 and 20 and the month's 31 days.
        Assert.Contains($"{{\"monthId\":202403,\"bronzeTrophyLimit\":10,\"silverTrophyLimit\":20,\"totalWin\":{wins},\"totalDays\":31}}",
            Store.GetString(MostrelPreferencesKeys.DailyChallengeTrophyProgress));
        Assert.Equal(wins, NewManager().TrophyKeeper.GetTrophyMonthFromMonthId(202403)!.totalWin);
        Assert.Equal(0, manager.TrophyKeeper.GetTrophyMonthFromMonthId(202402)!.totalWin);
    }
}
