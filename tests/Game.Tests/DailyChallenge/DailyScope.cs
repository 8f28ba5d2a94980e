using Platform.Storage;
using Tavrin.DailyChallenge;

namespace Game.Tests.DailyChallenge;

/// <summary>A scene of its own with empty stored preferences for each test, the coordinator's start limits, and a recorder of bus events.</summary>
public abstract class DailyScope : BusScope, IDailyChallengeLimits
{
    protected DailyScope()
    {
        StoredPreferences.SetSceneStore(Scene, Store);
    }

    protected MemoryPreferenceStore Store { get; } = new();

    public int BronzeCupDaysLimit => 10;

    public int SilverCupDaysLimit => 20;

    public bool ShouldShowPrevious2Month => true;

    protected DailyChallengeManager NewManager(int randomSeed = 1) => new(this, new Random(randomSeed), Store);

    /// <summary>Wins every listed day of a kept month.</summary>
    protected static void Win(MonthlyProgressKeeper keeper, int monthId, params int[] days)
    {
        foreach (var day in days) keeper.GameWon(monthId, day);
    }

    protected static int[] Days(int from, int to) => Enumerable.Range(from, to - from + 1).ToArray();
}
