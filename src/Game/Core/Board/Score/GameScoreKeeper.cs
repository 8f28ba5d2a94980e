/*
 * Keeps one deal's figures in memory: GameStarted clears them or GameLoaded restores them,
 * submitted and undone actions count and score, Tick adds time, and GameWon closes the deal. The
 * first move starts the stopwatch, not the deal itself, and the stopwatch then calls Tick. Score
 * changes during play go through UpdateScore, which stops at 0. Fields are set before a broadcast,
 * so listeners that ask for the score get the new figures.
 */
using Tavrin.Board.Engine;
using Tavrin.Board.Reports;
using Tavrin.Statistics;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;

namespace Tavrin.Board.Score;

/// <summary>
/// The running game's score, move count and seconds: scores every move, undo and clock tick,
/// and hands a won game's figures to the statistics.
/// </summary>
public sealed class GameScoreKeeper : IMostrelStopwatchSubscriber
{
    /// <summary>
    /// Raw indexes 10 to 99 are foundations and those up to 9 reserve cells; 100 and above count as
    /// neither.
    /// </summary>
    private const int FirstFoundationRawIndex = 10;
    private const int LastFoundationRawIndex = 99;
    private const int LastReserveCellRawIndex = 9;

    private readonly GamePersistentStore _persistentStore;
    private readonly MostrelStopwatch _stopwatch;
    private readonly StatsKeeper stats;
    /// <summary>
    /// Offset for the stopwatch, which restarts at 0 after a load: 120 loaded seconds and Tick(3)
    /// give a duration of 123.
    /// </summary>
    private int _loadedDuration;
    private int _duration;
    private int _score;
    private int _moveCount;
    private bool _gameWon;
    private IBoardReports reports = SilentBoardReports.Instance;

    public GameScoreKeeper(GamePersistentStore persistentStore)
        : this(persistentStore, RequireMainStopwatch(), StatsKeeper.Instance)
    {
    }

    public GameScoreKeeper(GamePersistentStore persistentStore, MostrelStopwatch stopwatch, StatsKeeper stats)
    {
        _persistentStore = persistentStore ?? throw new ArgumentNullException(nameof(persistentStore));
        _stopwatch = stopwatch ?? throw new ArgumentNullException(nameof(stopwatch));
        this.stats = stats ?? throw new ArgumentNullException(nameof(stats));
        _stopwatch.AddSubscriber(this);
    }

    /// <summary>Where the first move of a deal is reported; silent unless the engine hands the board's reports in.</summary>
    public IBoardReports Reports
    {
        get => reports;
        set => reports = value ?? throw new ArgumentNullException(nameof(value));
    }

    public CurrentGameScore GetCurrentGameScore() => new(_duration, _score, _moveCount);

    public void GameStarted()
    {
        // A won game's time was already counted by the win.
        if (!_gameWon)
        {
            // Stopping zeroes the clock's own time, but _duration is held here, so the abandoned
            // deal's seconds can still be recorded.
            _stopwatch.StopTimer();
            stats.RecordPlayTime(_duration);
        }

        _loadedDuration = 0;
        _duration = 0;
        _score = 0;
        _moveCount = 0;
        _gameWon = false;
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ScoreUpdated);
    }

    public void GameLoaded()
    {
        _loadedDuration = Stored("duration", _persistentStore.GetGameDuration());
        _duration = _loadedDuration;
        _score = Stored("score", _persistentStore.GetGameScore());
        _moveCount = Stored("move count", _persistentStore.GetGameMoveCount());
        // From 0: later ticks add to the loaded seconds.
        if (_moveCount > 0) _stopwatch.StartTimer();
    }

    public void GameActionSubmitted(GameAction gameAction)
    {
        ArgumentNullException.ThrowIfNull(gameAction);
        // Compares the count before the increment. Undos raise the count too, so it cannot return
        // to 0 and restart the clock within a deal.
        if (_moveCount++ == 0)
        {
            _stopwatch.StartTimer();
            reports.SendFirstMove(gameAction.ToCardHolderRawIndex > LastReserveCellRawIndex ? "move" : "empty_slot");
        }

        UpdateScore(GetScoreCaseFromGameAction(gameAction));
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ScoreUpdated);
    }

    public void GameActionUndone()
    {
        // An undo adds a move and costs 400 whatever it reverses: undoing a foundation move at 300
        // points leaves 0.
        _moveCount++;
        UpdateScore(GameActionScoreCase.AnyUndo);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ScoreUpdated);
    }

    public void GameWon()
    {
        // Tells the next GameStarted not to record this deal's seconds a second time.
        _gameWon = true;
        _stopwatch.StopTimer();
        stats.RecordCompletedGame(GetCurrentGameScore());
        MostrelMessenger.Broadcast(MostrelMessengerEvents.GameWon);
    }

    public void Tick(int seconds)
    {
        _duration = _loadedDuration + seconds;
        _persistentStore.SetGameDuration(_duration);
        // Charged once per call: a slow frame that jumps from second 4 to 7 costs 5 points, not
        // 15.
        ApplyDurationPenaltyIfNecessary(_duration);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ScoreUpdated);
    }

    /// <summary>
    /// Only crossing the foundation boundary scores; foundation to foundation is worth nothing,
    /// like column to column.
    /// </summary>
    public static GameActionScoreCase GetScoreCaseFromGameAction(GameAction gameAction)
    {
        ArgumentNullException.ThrowIfNull(gameAction);
        var fromFoundation = IsFoundation(gameAction.FromCardHolderRawIndex);
        var toFoundation = IsFoundation(gameAction.ToCardHolderRawIndex);
        if (toFoundation && !fromFoundation) return GameActionScoreCase.AnyToFoundation;
        if (fromFoundation && !toFoundation) return GameActionScoreCase.FoundationToAny;
        return GameActionScoreCase.NonScoredAction;
    }

    public void UpdateScore(GameActionScoreCase scoreCase) => UpdateScore((int)scoreCase);

    /// <summary>
    /// Loss below 0 is dropped, not owed: 3 points less 5 gives 0, and a following 300 gives 300.
    /// </summary>
    public void UpdateScore(int change) => _score = Math.Max(0, _score + change);

    public void ApplyDurationPenaltyIfNecessary(int duration)
    {
        if (duration <= 0) return;
        UpdateScore((int)GameDurationScoreConstant.GameDurationScorePenalty);
        // Saves the whole score, so points from moves since the last tick reach the store here as
        // well.
        _persistentStore.SetGameScore(_score);
    }

    internal static MostrelStopwatch RequireMainStopwatch() =>
        MostrelStopwatch.MainStopwatch
        ?? throw new InvalidOperationException($"The scene has no object tagged \"{MostrelStopwatch.SceneTag}\" with the game clock.");

    private static bool IsFoundation(int holderRawIndex) =>
        holderRawIndex is >= FirstFoundationRawIndex and <= LastFoundationRawIndex;

    // The figures are never negative; a stored negative one is damage and counts from 0.
    private static int Stored(string figure, int value)
    {
        if (value >= 0) return value;
        Logger.Warn($"Saved game {figure} {value} read as 0");
        return 0;
    }
}
