using Platform.Storage;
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

    public void SaveGame(int seedNumber, GameShadowBoard gameShadowBoard, GameActionList gameActionList)
    {
        ArgumentNullException.ThrowIfNull(gameShadowBoard);
        ArgumentNullException.ThrowIfNull(gameActionList);
        store.SetInt(MostrelPreferencesKeys.SeedNumber, seedNumber);
        store.SetString(MostrelPreferencesKeys.ShadowBoardString, SavedGameJson.Write(gameShadowBoard));
        store.SetString(MostrelPreferencesKeys.GameActionsString, SavedGameJson.Write(gameActionList));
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

    public void ResetPersistentData()
    {
        store.SetInt(MostrelPreferencesKeys.SeedNumber, NoGameSeedNumber);
        store.SetString(MostrelPreferencesKeys.ShadowBoardString, string.Empty);
        store.SetString(MostrelPreferencesKeys.GameActionsString, string.Empty);
        SetGameDuration(0);
        SetGameScore(0);
        SetGameMoveCount(0);
    }
}
