/*
 * Checks how StatsKeeper turns finished games into stored figures and into the flags that tell
 * which bests the last win set. The test runner makes a new instance per test, so each one starts
 * with an empty in-memory store. Tests drive the keeper through its Record methods and Reset, then
 * read the figures back; two of them first write raw preference keys to set up a state directly.
 */
using Platform.Storage;
using Tavrin.Board.Score;
using Tavrin.Statistics;
using Tavrin.Utilities;

namespace Game.Tests.Statistics;

public class StatsKeeperTests
{
    private readonly MemoryPreferenceStore prefs = new();
    private readonly StatsKeeper stats;

    public StatsKeeperTests() => stats = new StatsKeeper(prefs);

    [Fact]
    public void The_first_win_sets_every_best()
    {
        stats.RecordGamePlay();
        stats.RecordCompletedGame(new CurrentGameScore(200, 4000, 110));

        Assert.Equal(new(true, true, true), stats.GameEndStats);
        Assert.Equal((1, 1, 4000, 110, 200, 200),
            (stats.GamesPlayed(), stats.GamesWon(), stats.BestScore(), stats.LeastMoves(), stats.BestTime(), stats.TotalTime()));
    }

    /// <summary>
    /// Scores and flags run in the order time, score, moves, and each row is played against bests
    /// of 200, 4000 and 110. Lower wins for time and moves, higher for score: 199 beats 200, while
    /// 3999 and 111 change nothing. The first row only ties, and a tie still sets the flag.
    /// </summary>
    public static TheoryData<CurrentGameScore, GameEndStats, (int Time, int Score, int Moves)> NextWins => new()
    {
        { new(200, 4000, 110), new(true, true, true), (200, 4000, 110) },
        { new(199, 3999, 111), new(true, false, false), (199, 4000, 110) },
        { new(201, 4001, 109), new(false, true, true), (200, 4001, 109) },
        { new(300, 100, 300), new(false, false, false), (200, 4000, 110) },
    };

    [Theory]
    [MemberData(nameof(NextWins))]
    public void Later_wins_set_the_bests_they_reach_or_tie(CurrentGameScore win, GameEndStats flags, (int Time, int Score, int Moves) bests)
    {
        stats.RecordGamePlay();
        stats.RecordCompletedGame(new CurrentGameScore(200, 4000, 110));
        stats.RecordGamePlay();
        // Starting a game clears the flags of the previous win, so those checked below come from
        // the second win alone.
        Assert.Equal(default, stats.GameEndStats);

        stats.RecordCompletedGame(win);

        Assert.Equal(flags, stats.GameEndStats);
        Assert.Equal(bests, (stats.BestTime(), stats.BestScore(), stats.LeastMoves()));
    }

    [Fact]
    public void A_score_decayed_to_zero_ties_an_empty_best_score()
    {
        // Bests of 10 are out of reach for a time of 900 and 200 moves. The best score is left
        // unwritten and reads as 0, which a score of 0 ties.
        prefs.SetInt(MostrelPreferencesKeys.BestDurationStat, 10);
        prefs.SetInt(MostrelPreferencesKeys.BestMoveCountStat, 10);
        stats.RecordCompletedGame(new CurrentGameScore(900, 0, 200));
        Assert.Equal(new(false, true, false), stats.GameEndStats);
    }

    [Fact]
    public void Reset_zeroes_the_figures_and_the_next_win_sets_every_best_again()
    {
        stats.RecordGamePlay();
        stats.RecordCompletedGame(new CurrentGameScore(100, 500, 90));
        stats.RecordPlayTime(60);

        stats.Reset();

        // Reset leaves the flags all true, unlike a new game, which clears them.
        Assert.Equal(new(true, true, true), stats.GameEndStats);
        Assert.Equal((0, 0, 0, 0, 0, 0),
            (stats.GamesPlayed(), stats.GamesWon(), stats.BestScore(), stats.LeastMoves(), stats.BestTime(), stats.TotalTime()));
        stats.RecordGamePlay();
        // Worse than the earlier win in all three figures, yet it sets them all: a stored time or
        // move count of 0 means no best yet, not one that nothing can beat.
        stats.RecordCompletedGame(new CurrentGameScore(400, 10, 300));
        Assert.Equal(new(true, true, true), stats.GameEndStats);
    }

    [Fact]
    public void A_value_of_the_wrong_kind_reads_as_zero()
    {
        // The text reads as a count of 0, so the next game makes it 1 instead of failing.
        prefs.SetString(MostrelPreferencesKeys.GamePlayedAmountStat, "lots");
        stats.RecordGamePlay();
        Assert.Equal(1, stats.GamesPlayed());
    }
}
