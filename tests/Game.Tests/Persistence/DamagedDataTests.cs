using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Game.Tests.Logging;
using Game.Tests.Play;
using Platform.Storage;
using Tavrin.DailyChallenge;
using Tavrin.Utilities;

namespace Game.Tests.Persistence;

/// <summary>
/// A damaged or impossible stored value never stops the start: the game is played, quit, one stored
/// value is damaged, and the next start deals or restores a whole board, keeps the daily challenge's
/// months sound and logs what it dropped.
/// </summary>
public sealed partial class DamagedDataTests : BoardScope
{
    // Today in the rig is 5 March 2026: months 202601, 202602 and 202603 are kept.
    [Theory]
    // Saved game: what cannot be laid out or dealt again is cleared, and a new deal starts.
    [InlineData("SeedNumber", "int", "-7", "Saved game of seed -7 cleared: the seed cannot be dealt", false)]
    [InlineData("ShadowBoardString", "text", "{\"foundations\":[{\"foundation\":[99999999999]}]}", "cleared: the board snapshot is missing or unreadable", false)]
    [InlineData("ShadowBoardString", "text", "{\"tableaus\":[{\"closeCards\":[1,1],\"openCards\":[]}]}", "cleared: the snapshot does not list each of the 52 cards once", false)]
    [InlineData("GameActionsString", "text", "[1,2]", "cleared: the move history is missing or unreadable", false)]
    [InlineData("GameActionsString", "text", "{\"gameActions\":[{\"CardRawIndex\":77}]}", "cleared: a move names card 77", false)]
    // Saved figures that can never be negative count from 0; the board itself is kept.
    [InlineData("GameDuration", "int", "-40", "Saved game duration -40 read as 0", true)]
    [InlineData("GameScore", "int", "-5", "Saved game score -5 read as 0", true)]
    [InlineData("GameMoveCount", "int", "-3", "Saved game move count -3 read as 0", true)]
    // Statistics and settings of another kind, or out of range, read as their defaults or as they are.
    [InlineData("GamePlayedAmountStat", "text", "many", null, true)]
    [InlineData("BestDurationStat", "int", "-100", null, true)]
    [InlineData("Settings", "int", "5", null, true)]
    [InlineData("Settings", "text", "\u0001x\u0000yz-and-a-great-deal-more-than-five-characters", null, true)]
    // Daily progress: a record no month can have is dropped.
    [InlineData("DailyChallengeMonthlyProgress", "text", "{\"monthlyProgresses\":[@M(202613,31,31,0)]}", "DC Stored monthly progress of month 202613 dropped: no calendar has that month", true)]
    [InlineData("DailyChallengeMonthlyProgress", "text", "{\"monthlyProgresses\":[@M(202603,31,31,31),@M(1,31,31,0)]}", "DC Stored monthly progress of month 1 dropped: no calendar has that month", true)]
    [InlineData("DailyChallengeMonthlyProgress", "text", "{\"monthlyProgresses\":[@M(202603,1000000000,31,31)]}", "dropped: it counts 1000000000 days for a month of 31", true)]
    [InlineData("DailyChallengeMonthlyProgress", "text", "{\"monthlyProgresses\":[@M(202603,31,30,31)]}", "dropped: it has 30 days of progress for 31 days", true)]
    [InlineData("DailyChallengeMonthlyProgress", "text", "{\"monthlyProgresses\":[@M(202603,31,31,31,40)]}", "dropped: it counts 40 won days", true)]
    [InlineData("DailyChallengeMonthlyProgress", "text", "{\"monthlyProgresses\":[7]}", "DC Stored record DailyChallengeMonthlyProgress is unreadable", true)]
    // Trophies: the same, and a month that does not follow the one before it.
    [InlineData("DailyChallengeTrophyProgress", "text", "{\"trophyMonths\":[@T(202601,31),@T(202613,31)]}", "DC Stored trophy month 202613 dropped: no calendar has that month", true)]
    [InlineData("DailyChallengeTrophyProgress", "text", "{\"trophyMonths\":[@T(0,31)]}", "DC Stored trophy month 0 dropped: no calendar has that month", true)]
    [InlineData("DailyChallengeTrophyProgress", "text", "{\"trophyMonths\":[@T(202601,31),null]}", "dropped: the record is empty", true)]
    [InlineData("DailyChallengeTrophyProgress", "text", "{\"trophyMonths\":[@T(202602,28),@T(202601,31)]}", "DC Stored trophy month 202601 dropped: it does not follow month 202602", true)]
    [InlineData("DailyChallengeTrophyProgress", "text", "{\"trophyMonths\":[@T(202602,30)]}", "dropped: it counts 30 days for a month of 28", true)]
    [InlineData("DailyChallengeCurrentMonthId", "int", "999999", null, true)]
    public void The_next_start_plays_on_after_a_damaged_stored_value(string key, string kind, string value, string? logged, bool keepsTheBoard)
    {
        var first = new BoardRig();
        using var log = new WrittenLog();
        first.Tap(Movable(first));
        var layout = first.Text;
        first.Host.Quit();
        if (kind == "int") first.Store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
        else first.Store.SetString(key, Expand(value));

        MostrelMessenger.ClearRegistrations(); // a new process
        var second = new BoardRig(store: first.Store);
        second.Settle();

        Assert.Empty(first.EngineProblems.Concat(second.EngineProblems));
        var cards = second.Board.CreateGameShadowBoard();
        var all = cards.foundations.SelectMany(f => f.foundation).Concat(cards.tableaus.SelectMany(t => t.closeCards.Concat(t.openCards))).Concat(cards.tavrins.SelectMany(t => t.tavrin)).ToList();
        Assert.Equal(Enumerable.Range(1, 52), all.Order());
        if (keepsTheBoard) Assert.Equal(layout, second.Text);
        var moves = second.Board.GameEngine.GetCurrentGameScore().MoveCount;
        second.Tap(Movable(second));
        Assert.True(second.Board.GameEngine.GetCurrentGameScore().MoveCount > moves, "the restarted game takes no move");

        var keeper = second.Daily.MonthlyProgressKeeper;
        Assert.Equal(202603, keeper.CurrentMonth?.monthId);
        Assert.All(new[] { keeper.CurrentMonth, keeper.PreviousMonth, keeper.PrePreviousMonth }.OfType<MonthlyProgress>(),
            m => Assert.True(MonthIdHelper.IsValidMonthId(m.monthId) && m.dailyProgress.Count == m.totalDays, $"month {m.monthId} kept"));
        var trophies = second.Daily.TrophyKeeper.TrophyMonths.Select(m => m.monthId).ToList();
        Assert.Equal(202603, trophies[^1]);
        Assert.All(trophies, id => Assert.True(MonthIdHelper.IsValidMonthId(id), $"trophy month {id} kept"));
        Assert.Equal(trophies.Order(), trophies);

        if (logged is not null) Assert.Contains(log.Lines, line => line.Contains(logged, StringComparison.Ordinal));
    }

    private static Tavrin.Board.Cards.Card Movable(BoardRig rig) =>
        rig.Board.Holders().Select(h => h.GetLastCard()).OfType<Tavrin.Board.Cards.Card>().First(c => rig.Board.TapTarget(c) is not null);

    // @M(monthId, totalDays, progress days, stats days[, won]) and @T(monthId, totalDays[, won]): stored records as the game writes them.
    private static string Expand(string value) => Record().Replace(value, m =>
    {
        var n = m.Groups[2].Value.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var won = n.Length > (m.Groups[1].Value == "M" ? 4 : 2) ? n[^1] : 0;
        var head = new StringBuilder().Append(CultureInfo.InvariantCulture, $"{{\"monthId\":{n[0]},\"bronzeTrophyLimit\":10,\"silverTrophyLimit\":20,\"totalWin\":{won},\"totalDays\":{n[1]}");
        if (m.Groups[1].Value == "M")
        {
            head.Append(",\"dailyProgress\":[").AppendJoin(',', Enumerable.Repeat("false", n[2])).Append(']');
            head.Append(",\"dailyStats\":[").AppendJoin(',', Enumerable.Repeat("{\"Duration\":0,\"Score\":0,\"MoveCount\":0}", n[3])).Append(']');
        }

        return head.Append('}').ToString();
    });

    [GeneratedRegex(@"@([MT])\(([-0-9,]+)\)")]
    private static partial Regex Record();
}
