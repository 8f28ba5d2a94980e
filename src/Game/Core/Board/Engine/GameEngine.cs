using Platform.Randomness;
using Tavrin.Board.Reports;
using Tavrin.Board.Score;
using Tavrin.DailyChallenge;
using Tavrin.Statistics;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;

namespace Tavrin.Board.Engine;

/// <summary>
/// The board's bookkeeper for one game: picks each deal's seed, keeps the undo history, hands moves
/// and undos to the score keeper and writes the saved game after every change. It knows cards and
/// holders by raw index only; the board does the moving.
/// </summary>
public sealed class GameEngine
{
    private readonly IGameShadowBoardSource board;
    private readonly StatsKeeper stats;
    private readonly DailyChallengeManager dailyChallenge;
    private readonly Func<DailyChallengeCoordinator?> coordinator;
    private readonly Random random;
    private int _seedNumber;
    private GameActionList _registeredGameActions = new();
    private readonly GamePersistentStore _persistentStore;
    private readonly GameScoreKeeper _scoreKeeper;

    public GameEngine(IGameShadowBoardSource board)
        : this(board, new GamePersistentStore(), GameScoreKeeper.RequireMainStopwatch(), StatsKeeper.Instance,
            DailyChallengeManager.Instance, () => DailyChallengeCoordinator.MainCoordinator, GameRandom.Source)
    {
    }

    public GameEngine(
        IGameShadowBoardSource board,
        GamePersistentStore persistentStore,
        MostrelStopwatch stopwatch,
        StatsKeeper stats,
        DailyChallengeManager dailyChallenge,
        Func<DailyChallengeCoordinator?> coordinator,
        Random random)
    {
        this.board = board ?? throw new ArgumentNullException(nameof(board));
        _persistentStore = persistentStore ?? throw new ArgumentNullException(nameof(persistentStore));
        this.stats = stats ?? throw new ArgumentNullException(nameof(stats));
        this.dailyChallenge = dailyChallenge ?? throw new ArgumentNullException(nameof(dailyChallenge));
        this.coordinator = coordinator ?? throw new ArgumentNullException(nameof(coordinator));
        this.random = random ?? throw new ArgumentNullException(nameof(random));
        _scoreKeeper = new GameScoreKeeper(_persistentStore, stopwatch, stats);
    }

    /// <summary>
    /// A saved game exists and can be laid out. A stored seed whose snapshot or history is missing or
    /// unreadable is cleared here, so the start deals a new game instead of failing.
    /// </summary>
    public bool IsSaveGameExist()
    {
        if (!_persistentStore.IsSaveGameExist()) return false;
        var seed = _persistentStore.GetSeedNumber();
        // A replay deals the stored seed again: one that cannot be dealt is damage like an unreadable snapshot.
        var problem = seed < 0 ? "the seed cannot be dealt"
            : SavedGameCheck.FindProblem(_persistentStore.GetShadowBoard(), _persistentStore.GetGameActions());
        if (problem is null) return true;
        Logger.Warn($"Saved game of seed {seed} cleared: {problem}");
        _persistentStore.ResetPersistentData();
        return false;
    }

    /// <summary>Where the score keeper reports the first move of a deal; the board hands in its own.</summary>
    public IBoardReports Reports
    {
        get => _scoreKeeper.Reports;
        set => _scoreKeeper.Reports = value;
    }

    public List<int> NewGame()
    {
        _seedNumber = DrawSeed();
        StartDeal();
        Logger.Info("New Game: " + _seedNumber);
        return RandomDeckCreator.GetShuffledDeck(_seedNumber);
    }

    public List<int> ReplayGame()
    {
        StartDeal();
        Logger.Info("Replay Game: " + _seedNumber);
        return RandomDeckCreator.GetShuffledDeck(_seedNumber);
    }

    /// <summary>Restores seed, history and figures; returns the snapshot to lay out. Counts no game played.</summary>
    public GameShadowBoard LoadGame()
    {
        var snapshot = _persistentStore.GetShadowBoard()
            ?? throw new InvalidOperationException("There is no readable saved game to load; ask IsSaveGameExist first.");
        _seedNumber = _persistentStore.GetSeedNumber();
        _registeredGameActions = _persistentStore.GetGameActions() ?? new GameActionList();
        _scoreKeeper.GameLoaded();
        return snapshot;
    }

    public void SaveGame() =>
        _persistentStore.SaveGame(_seedNumber, board.CreateGameShadowBoard(), _registeredGameActions, _scoreKeeper.GetCurrentGameScore());

    public void RegisterGameAction(GameAction gameAction)
    {
        ArgumentNullException.ThrowIfNull(gameAction);
        _registeredGameActions.gameActions.Add(gameAction);
        _scoreKeeper.GameActionSubmitted(gameAction);
        SaveGame();
    }

    /// <summary>
    /// Takes back the last move, or none. The board replays it backwards and then saves. The record
    /// stays in the pool's in-use list until the next deal returns them all.
    /// </summary>
    public GameAction? UndoGameAction()
    {
        var actions = _registeredGameActions.gameActions;
        if (actions.Count == 0) return null;
        var last = actions[^1];
        actions.RemoveAt(actions.Count - 1);
        _scoreKeeper.GameActionUndone();
        return last;
    }

    public void GameWon()
    {
        _registeredGameActions = new GameActionList();
        GameActionPool.ReleaseAllGameActions();
        _scoreKeeper.GameWon();
        _persistentStore.ResetPersistentData();
    }

    public CurrentGameScore GetCurrentGameScore() => _scoreKeeper.GetCurrentGameScore();

    public GameEndStats GetGameEndStats() => stats.GameEndStats;

    public int GetSeedNumber() => _seedNumber;

    private void StartDeal()
    {
        _registeredGameActions = new GameActionList();
        stats.RecordGamePlay();
        _scoreKeeper.GameStarted();
        GameActionPool.ReleaseAllGameActions();
    }

    private int DrawSeed()
    {
        if (dailyChallenge.IsDailyChallengeFlowActive)
        {
            if (coordinator() is { } daily) return daily.GetSeedForCurrentGame();
            Logger.Warn("Daily challenge flow is active but there is no coordinator; dealing a random game.");
        }

        return random.Next(0, RandomDeckCreator.RandomSeedUpperBound);
    }
}
