/*
 * Checks how GameScoreKeeper works out score, moves and seconds from what happens in a game. Tests
 * report starts, moves, undos and wins to the keeper directly, but pass time only by advancing the
 * clock, whose ticks reach the keeper by themselves. The clock runs only once a move has been made
 * or a game with stored time is loaded. Expected scores are given in the order duration, score,
 * move count.
 */
using Platform.Storage;
using Tavrin.Board.Engine;
using Tavrin.Board.Score;
using Tavrin.Statistics;
using Tavrin.Utilities;

namespace Game.Tests.Board;

public class GameScoreKeeperTests : BusScope
{
    private readonly MemoryPreferenceStore prefs = new();
    private readonly GamePersistentStore saved;
    private readonly MostrelStopwatch clock = new();
    private readonly StatsKeeper stats;
    private readonly GameScoreKeeper keeper;

    public GameScoreKeeperTests()
    {
        saved = new GamePersistentStore(prefs);
        stats = new StatsKeeper(prefs);
        keeper = new GameScoreKeeper(saved, clock, stats);
        // Each test begins in a started game without moves, so its figures are zero and the clock
        // stands still.
        keeper.GameStarted();
    }

    /// <summary>
    /// Holders 10 to 99 count as foundations, and the rows sit on both edges: 9 and 100 are
    /// outside. A move from one foundation to another, 10 to 11, scores nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 10, GameActionScoreCase.AnyToFoundation)]
    [InlineData(0, 99, GameActionScoreCase.AnyToFoundation)]
    [InlineData(9, 10, GameActionScoreCase.AnyToFoundation)]
    [InlineData(10, 100, GameActionScoreCase.FoundationToAny)]
    [InlineData(99, 3, GameActionScoreCase.FoundationToAny)]
    [InlineData(10, 11, GameActionScoreCase.NonScoredAction)]
    [InlineData(100, 101, GameActionScoreCase.NonScoredAction)]
    [InlineData(101, 0, GameActionScoreCase.NonScoredAction)]
    public void Moves_score_by_whether_they_enter_or_leave_a_foundation(int from, int to, GameActionScoreCase expected)
    {
        Assert.Equal(expected, GameScoreKeeper.GetScoreCaseFromGameAction(Action(from, to)));
    }

    [Fact]
    public void Into_and_out_of_a_foundation_cancel_out()
    {
        keeper.GameActionSubmitted(Action(100, 10));
        Assert.Equal(300, keeper.GetCurrentGameScore().Score);
        keeper.GameActionSubmitted(Action(10, 101));
        Assert.Equal(new(0, 0, 2), keeper.GetCurrentGameScore());
    }

    /// <summary>
    /// The move out of a foundation takes 300 from 250, and the undo takes 400 from 100. Both stop
    /// at 0, and both still count as moves.
    /// </summary>
    [Fact]
    public void The_score_never_goes_below_zero()
    {
        keeper.UpdateScore(250);
        keeper.GameActionSubmitted(Action(10, 100));
        Assert.Equal(0, keeper.GetCurrentGameScore().Score);

        keeper.UpdateScore(100);
        keeper.GameActionUndone();
        Assert.Equal(new(0, 0, 2), keeper.GetCurrentGameScore());
    }

    [Fact]
    public void An_undo_counts_as_a_move_and_costs_four_hundred()
    {
        keeper.UpdateScore(1000);
        keeper.GameActionUndone();
        Assert.Equal(new(0, 600, 1), keeper.GetCurrentGameScore());
    }

    /// <summary>
    /// Four half seconds make two ticks, so 300 - 2 * 5 = 290.
    /// </summary>
    [Fact]
    public void The_first_move_starts_the_clock_and_every_second_costs_five_points()
    {
        keeper.GameActionSubmitted(Action(100, 10));
        Assert.True(clock.IsRunning);

        for (var frame = 0; frame < 4; frame++) clock.Advance(0.5f);

        Assert.Equal(new(2, 290, 1), keeper.GetCurrentGameScore());
        Assert.Equal(2, saved.GetGameDuration());
        Assert.Equal(290, saved.GetGameScore());
        // A tick stores duration and score but not the move count, which is still 0 in the store
        // although the keeper counts 1.
        Assert.Equal(0, saved.GetGameMoveCount());
    }

    /// <summary>
    /// The penalty goes by tick and not by second: 2.5 seconds in one step add 2 whole seconds but
    /// cost 5 points once, giving 295.
    /// </summary>
    [Fact]
    public void A_frame_of_several_seconds_is_one_tick_and_one_penalty()
    {
        keeper.GameActionSubmitted(Action(100, 10));
        clock.Advance(2.5f);
        Assert.Equal(new(2, 295, 1), keeper.GetCurrentGameScore());
    }

    /// <summary>
    /// A stopped clock ignores the time passed to it, so no tick arrives and no score message is
    /// sent.
    /// </summary>
    [Fact]
    public void Without_a_move_the_clock_stays_stopped_and_the_score_zero()
    {
        var updates = 0;
        MostrelMessenger.AddListener(MostrelMessengerEvents.ScoreUpdated, () => updates++);
        for (var frame = 0; frame < 10; frame++) clock.Advance(1f);
        Assert.Equal(new(0, 0, 0), keeper.GetCurrentGameScore());
        Assert.Equal(0, updates);
    }

    [Fact]
    public void A_loaded_game_adds_ticks_to_its_stored_seconds()
    {
        saved.SetGameDuration(120);
        saved.SetGameScore(700);
        saved.SetGameMoveCount(9);

        // Stored time above zero makes loading start the clock, so the next second counts without
        // a new move: 120 + 1 seconds and 700 - 5 points.
        keeper.GameLoaded();
        clock.Advance(1f);

        Assert.Equal(new(121, 695, 9), keeper.GetCurrentGameScore());
    }

    [Fact]
    public void A_loaded_game_without_moves_waits_for_the_first_move()
    {
        saved.SetGameDuration(0);
        keeper.GameLoaded();
        Assert.False(clock.IsRunning);
        keeper.GameActionSubmitted(Action(100, 101));
        Assert.True(clock.IsRunning);
    }

    /// <summary>
    /// Time reaches the statistics at one of two points. The next start adds the 75 seconds of the
    /// abandoned game, and the win adds its 40 at once, making 115. The start after the win must
    /// add nothing, or those 40 seconds would count twice.
    /// </summary>
    [Fact]
    public void An_abandoned_games_time_is_added_once_and_a_won_games_only_by_the_win()
    {
        keeper.GameActionSubmitted(Action(100, 10));
        for (var s = 0; s < 75; s++) clock.Advance(1f);
        keeper.GameStarted();
        Assert.Equal(75, stats.TotalTime());

        keeper.GameActionSubmitted(Action(100, 10));
        for (var s = 0; s < 40; s++) clock.Advance(1f);
        keeper.GameWon();
        Assert.Equal(115, stats.TotalTime());
        Assert.False(clock.IsRunning);

        keeper.GameStarted();
        Assert.Equal(115, stats.TotalTime());
        Assert.Equal(new(0, 0, 0), keeper.GetCurrentGameScore());
    }

    /// <summary>
    /// One message each for the start, the move, the undo and the tick. The start in the
    /// constructor came before the listener and isn't counted, and the tick needs the earlier move
    /// to have started the clock.
    /// </summary>
    [Fact]
    public void Starts_moves_undos_and_ticks_announce_the_score()
    {
        var updates = 0;
        MostrelMessenger.AddListener(MostrelMessengerEvents.ScoreUpdated, () => updates++);

        keeper.GameStarted();
        keeper.GameActionSubmitted(Action(100, 10));
        keeper.GameActionUndone();
        clock.Advance(1f);

        Assert.Equal(4, updates);
    }

    /// <summary>
    /// Scoring looks at the two holders, so the card is the same for all moves.
    /// </summary>
    private static GameAction Action(int from, int to) =>
        new() { FromCardHolderRawIndex = from, ToCardHolderRawIndex = to, CardRawIndex = 1 };
}
