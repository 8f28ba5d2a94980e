using Platform.Storage;
using Tavrin.Board.Score;
using Tavrin.Utilities;

namespace Tavrin.Statistics;

/// <summary>Lifetime statistics in the stored preferences, and the bests the last won game set.</summary>
public sealed class StatsKeeper
{
    private static readonly PerScene<StatsKeeper> Instances = new(static () => new StatsKeeper(StoredPreferences.Current));

    private readonly IPreferenceStore store;
    private GameEndStats _gameEndStats;

    public StatsKeeper(IPreferenceStore store) => this.store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>The current scene's statistics over its stored preferences; in the game, the process's one.</summary>
    public static StatsKeeper Instance => Instances.Current;

    public GameEndStats GameEndStats => _gameEndStats;

    public void RecordGamePlay()
    {
        _gameEndStats = default;
        Add(MostrelPreferencesKeys.GamePlayedAmountStat, 1);
    }

    public void RecordPlayTime(int duration) => Add(MostrelPreferencesKeys.TotalDurationStat, duration);

    /// <summary>Counts a won game; ties with a stored best count as new bests.</summary>
    public void RecordCompletedGame(CurrentGameScore score)
    {
        RecordPlayTime(score.Duration);
        var isBestDuration = BestTime() == 0 || BestTime() >= score.Duration;
        if (isBestDuration) store.SetInt(MostrelPreferencesKeys.BestDurationStat, score.Duration);
        var isBestScore = score.Score >= BestScore();
        if (isBestScore) store.SetInt(MostrelPreferencesKeys.BestScoreStat, score.Score);
        var isBestMoveCount = LeastMoves() == 0 || LeastMoves() >= score.MoveCount;
        if (isBestMoveCount) store.SetInt(MostrelPreferencesKeys.BestMoveCountStat, score.MoveCount);
        // Flags only ever get set here; the next game played clears them.
        _gameEndStats = new GameEndStats(
            _gameEndStats.IsBestDuration || isBestDuration,
            _gameEndStats.IsBestScore || isBestScore,
            _gameEndStats.IsBestMoveCount || isBestMoveCount);
        Add(MostrelPreferencesKeys.GameWonAmountStat, 1);
    }

    public int GamesPlayed() => store.GetInt(MostrelPreferencesKeys.GamePlayedAmountStat, 0);
    public int GamesWon() => store.GetInt(MostrelPreferencesKeys.GameWonAmountStat, 0);
    public int BestScore() => store.GetInt(MostrelPreferencesKeys.BestScoreStat, 0);
    public int LeastMoves() => store.GetInt(MostrelPreferencesKeys.BestMoveCountStat, 0);
    public int BestTime() => store.GetInt(MostrelPreferencesKeys.BestDurationStat, 0);
    public int TotalTime() => store.GetInt(MostrelPreferencesKeys.TotalDurationStat, 0);

    /// <summary>Zeroes the six figures; the flags of the last win stay.</summary>
    public void Reset()
    {
        foreach (var key in new[]
                 {
                     MostrelPreferencesKeys.GamePlayedAmountStat, MostrelPreferencesKeys.GameWonAmountStat,
                     MostrelPreferencesKeys.TotalDurationStat, MostrelPreferencesKeys.BestDurationStat,
                     MostrelPreferencesKeys.BestScoreStat, MostrelPreferencesKeys.BestMoveCountStat,
                 })
        {
            store.SetInt(key, 0);
        }
    }

    private void Add(string key, int amount) => store.SetInt(key, store.GetInt(key, 0) + amount);
}
