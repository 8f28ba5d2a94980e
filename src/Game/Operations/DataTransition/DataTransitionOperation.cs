using Platform.Scenes;
using Platform.Storage;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;

namespace Tavrin.Operations;

/// <summary>
/// Once per install, carries the statistics an earlier version of the app kept under its own keys over to the
/// game's statistics keys. Only what the earlier version stored is copied: a statistic it never kept leaves the
/// game's own figure as it is, since this build already counts under those keys. The Android build's own
/// storage of that version is not reachable from here, so this reads the legacy stored preferences.
/// </summary>
public sealed class DataTransitionOperation : Behaviour
{
    /// <summary>Each statistic and where the earlier version kept it, in the order they are written.</summary>
    public static readonly IReadOnlyList<(string Target, string Source)> Transfers =
    [
        (MostrelPreferencesKeys.GamePlayedAmountStat, "GameCount"),
        (MostrelPreferencesKeys.GameWonAmountStat, "NumOfWins"),
        (MostrelPreferencesKeys.TotalDurationStat, "TotalTime"),
        (MostrelPreferencesKeys.BestDurationStat, "BestTime"),
        (MostrelPreferencesKeys.BestScoreStat, "BestScore"),
        (MostrelPreferencesKeys.BestMoveCountStat, "LeastMoves"),
    ];

    protected override void OnCreate() => Transfer(StoredPreferences.Current);

    public static void Transfer(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.GetInt(MostrelPreferencesKeys.DataTransitionCompleted, 0) != 0) return;
        var copied = 0;
        foreach (var (target, source) in Transfers)
        {
            // A legacy value of another kind (no number) is as good as none: the figure kept stays.
            var legacy = store.HasKey(source) ? store.GetInt(source, int.MinValue) : int.MinValue;
            if (legacy == int.MinValue) continue;
            store.SetInt(target, legacy);
            copied++;
        }

        store.SetInt(MostrelPreferencesKeys.DataTransitionCompleted, 1);
        if (copied > 0) Logger.Info("Statistics of an earlier version carried over: " + copied);
    }
}
