using Platform.Storage;
using Tavrin.Board.Score;
using Tavrin.Utilities;

namespace Tavrin.Board.Engine;

/// <summary>The saved game in the stored preferences: seed, board snapshot and history as JSON, and the three running figures.</summary>
public sealed class GamePersistentStore
{
    public const int NoGameSeedNumber = -1;

    private readonly IPreferenceStore store;

    public GamePersistentStore()
        : this(StoredPreferences.Current)
    {
    }

    public GamePersistentStore(IPreferenceStore store) => this.store = store ?? throw new ArgumentNullException(nameof(store));

    public int GetSeedNumber() => store.GetInt(MostrelPreferencesKeys.SeedNumber, NoGameSeedNumber);

    public bool IsSaveGameExist() => GetSeedNumber() != NoGameSeedNumber;

    /// <summary>Seed, snapshot and history, stored as one change: a restart never pairs a snapshot with another history.</summary>
    public void SaveGame(int seedNumber, GameShadowBoard gameShadowBoard, GameActionList gameActionList) =>
        SaveGame(seedNumber, gameShadowBoard, gameActionList, null);

    /// <summary>As the other <see cref="SaveGame(int, GameShadowBoard, GameActionList)"/>, with the running figures in the same change.</summary>
    public void SaveGame(int seedNumber, GameShadowBoard gameShadowBoard, GameActionList gameActionList, CurrentGameScore? figures)
    {
        ArgumentNullException.ThrowIfNull(gameShadowBoard);
        ArgumentNullException.ThrowIfNull(gameActionList);
        var board = SavedGameJson.Write(gameShadowBoard);
        var history = SavedGameJson.Write(gameActionList);
        store.ChangeTogether(() =>
        {
            store.SetInt(MostrelPreferencesKeys.SeedNumber, seedNumber);
            store.SetString(MostrelPreferencesKeys.ShadowBoardString, board);
            store.SetString(MostrelPreferencesKeys.GameActionsString, history);
            if (figures is not { } f) return;
            SetGameDuration(f.Duration);
            SetGameScore(f.Score);
            SetGameMoveCount(f.MoveCount);
        });
    }

    /// <summary>The stored snapshot, or none when it is absent, empty or unreadable.</summary>
    public GameShadowBoard? GetShadowBoard() =>
        SavedGameJson.ReadShadowBoard(store.GetString(MostrelPreferencesKeys.ShadowBoardString, string.Empty));

    /// <summary>The stored history, or none when it is absent, empty or unreadable.</summary>
    public GameActionList? GetGameActions() =>
        SavedGameJson.ReadGameActions(store.GetString(MostrelPreferencesKeys.GameActionsString, string.Empty));

    public void SetGameDuration(int duration) => store.SetInt(MostrelPreferencesKeys.GameDuration, duration);
    public void SetGameScore(int score) => store.SetInt(MostrelPreferencesKeys.GameScore, score);
    public void SetGameMoveCount(int moveCount) => store.SetInt(MostrelPreferencesKeys.GameMoveCount, moveCount);
    public int GetGameDuration() => store.GetInt(MostrelPreferencesKeys.GameDuration, 0);
    public int GetGameScore() => store.GetInt(MostrelPreferencesKeys.GameScore, 0);
    public int GetGameMoveCount() => store.GetInt(MostrelPreferencesKeys.GameMoveCount, 0);

    public void ResetPersistentData() => store.ChangeTogether(() =>
    {
        store.SetInt(MostrelPreferencesKeys.SeedNumber, NoGameSeedNumber);
        store.SetString(MostrelPreferencesKeys.ShadowBoardString, string.Empty);
        store.SetString(MostrelPreferencesKeys.GameActionsString, string.Empty);
        SetGameDuration(0);
        SetGameScore(0);
        SetGameMoveCount(0);
    });
}
