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
        keeper.GameStarted();
    }

    [Theory]
    [InlineData(100, 10, GameActionScoreCase.AnyToFoundation)]
    [InlineData(0, 99, GameActionScoreCase.AnyToFoundation)]
    [InlineData(9, 10, GameActionScoreCase.AnyToFoundation)]
    [InlineData(10, 100, GameActionScoreCase.FoundationToAny)]
    [InlineData(99, 3, GameActionScoreCase.FoundationToAny)]
    [InlineData(10, 11, GameActionScoreCase.NonScoredAction)]
    [InlineData(100, 101, GameActionScoreCase.NonScoredAction)]
    [InlineData(101, 0, GameActionScoreCase.NonScoredAction)]
    public void MovesScoreByWhetherTheyEnterOrLeaveAFoundation(int from, int to, GameActionScoreCase expected)
    {
        Assert.Equal(expected, GameScoreKeeper.GetScoreCaseFromGameAction(Action(from, to)));
    }

    [Fact]
    public void IntoAndOutOfAFoundationCancelOut()
    {
        keeper.GameActionSubmitted(Action(100, 10));
        Assert.Equal(300, keeper.GetCurrentGameScore().Score);
        keeper.GameActionSubmitted(Action(10, 101));
        Assert.Equal(new(0, 0, 2), keeper.GetCurrentGameScore());
    }

    [Fact]
    public void TheScoreNeverGoesBelowZero()
    {
        keeper.UpdateScore(250);
        keeper.GameActionSubmitted(Action(10, 100));
        Assert.Equal(0, keeper.GetCurrentGameScore().Score);

        keeper.UpdateScore(100);
        keeper.GameActionUndone();
        Assert.Equal(new(0, 0, 2), keeper.GetCurrentGameScore());
    }

    [Fact]
    public void AnUndoCountsAsAMoveAndCostsFourHundred()
    {
        keeper.UpdateScore(1000);
        keeper.GameActionUndone();
        Assert.Equal(new(0, 600, 1), keeper.GetCurrentGameScore());
    }

    [Fact]
    public void TheFirstMoveStartsTheClockAndEverySecondCostsFivePoints()
    {
        keeper.GameActionSubmitted(Action(100, 10));
        Assert.True(clock.IsRunning);

        for (var frame = 0; frame < 4; frame++) clock.Advance(0.5f);

        Assert.Equal(new(2, 290, 1), keeper.GetCurrentGameScore());
        Assert.Equal(2, saved.GetGameDuration());
        Assert.Equal(290, saved.GetGameScore());
        Assert.Equal(0, saved.GetGameMoveCount());
    }

    [Fact]
    public void AFrameOfSeveralSecondsIsOneTickAndOnePenalty()
    {
        keeper.GameActionSubmitted(Action(100, 10));
        clock.Advance(2.5f);
        Assert.Equal(new(2, 295, 1), keeper.GetCurrentGameScore());
    }

    [Fact]
    public void WithoutAMoveTheClockStaysStoppedAndTheScoreZero()
    {
        var updates = 0;
        MostrelMessenger.AddListener(MostrelMessengerEvents.ScoreUpdated, () => updates++);
        for (var frame = 0; frame < 10; frame++) clock.Advance(1f);
        Assert.Equal(new(0, 0, 0), keeper.GetCurrentGameScore());
        Assert.Equal(0, updates);
    }

    [Fact]
    public void ALoadedGameAddsTicksToItsStoredSeconds()
    {
        saved.SetGameDuration(120);
        saved.SetGameScore(700);
        saved.SetGameMoveCount(9);

        keeper.GameLoaded();
        clock.Advance(1f);

        Assert.Equal(new(121, 695, 9), keeper.GetCurrentGameScore());
    }

    [Fact]
    public void ALoadedGameWithoutMovesWaitsForTheFirstMove()
    {
        saved.SetGameDuration(0);
        keeper.GameLoaded();
        Assert.False(clock.IsRunning);
        keeper.GameActionSubmitted(Action(100, 101));
        Assert.True(clock.IsRunning);
    }

    [Fact]
    public void AnAbandonedGamesTimeIsAddedOnceAndAWonGamesOnlyByTheWin()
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

    [Fact]
    public void StartsMovesUndosAndTicksAnnounceTheScore()
    {
        var updates = 0;
        MostrelMessenger.AddListener(MostrelMessengerEvents.ScoreUpdated, () => updates++);

        keeper.GameStarted();
        keeper.GameActionSubmitted(Action(100, 10));
        keeper.GameActionUndone();
        clock.Advance(1f);

        Assert.Equal(4, updates);
    }

    private static GameAction Action(int from, int to) =>
        new() { FromCardHolderRawIndex = from, ToCardHolderRawIndex = to, CardRawIndex = 1 };
}
