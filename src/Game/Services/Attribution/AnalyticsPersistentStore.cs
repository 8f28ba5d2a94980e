using Platform.Storage;
using Tavrin.Utilities;

namespace Tavrin.Operations.Analytics;

/// <summary>
/// The small counters install attribution decides on, in the stored preferences. "AdjustAppDidLoadCount"
/// counts game starts and "AdjustAppDidBecomeActiveCount" wins, whatever their names say. Increments are
/// written through the store's own delayed save.
/// </summary>
public static class AnalyticsPersistentStore
{
    /// <summary>Adds one to the lifetime win count of attribution and returns the new count.</summary>
    public static int AppsFlyerGameWon() => Increment(MostrelPreferencesKeys.AppsFlyerWinCount);

    public static void GameStarted() => Increment(MostrelPreferencesKeys.AdjustGameStartCount);

    public static void GameWon() => Increment(MostrelPreferencesKeys.AdjustGameWonCount);

    public static bool IsFirstGameWon() => Store.GetInt(MostrelPreferencesKeys.AdjustGameWonCount, 0) == 1;

    public static bool IsSecondGameStarted() => GetGameStartCount() == 2;

    public static int GetGameStartCount() => Store.GetInt(MostrelPreferencesKeys.AdjustGameStartCount, 0);

    public static void RecordAppVersion(string version) => Store.SetString(MostrelPreferencesKeys.AdjustAppVersion, version);

    public static string GetRecordedAppVersion() => Store.GetString(MostrelPreferencesKeys.AdjustAppVersion, string.Empty);

    private static IPreferenceStore Store => StoredPreferences.Current;

    private static int Increment(string key)
    {
        var count = Store.GetInt(key, 0) + 1;
        Store.SetInt(key, count);
        return count;
    }
}
