using Platform.Randomness;
using Platform.Storage;
using Tavrin.Board.Score;
using Tavrin.Utilities;

namespace Tavrin.DailyChallenge;

/// <summary>
/// The daily-challenge model: the monthly progress and trophy keepers, the flag that says the running
/// or next deal is a daily deal, and the stored flags of the daily-challenge screens, all over one store.
/// <see cref="Instance"/> is the current scene's, which in the game lives as long as the process.
/// </summary>
public sealed class DailyChallengeManager
{
    private static readonly PerScene<DailyChallengeManager> Instances = new(static () => new DailyChallengeManager());

    private readonly IPreferenceStore store;
    private readonly MonthlyProgressKeeper _monthlyProgressKeeper;
    private readonly TrophyKeeper _trophyKeeper;
    private bool _isDailyChallengeFlowActive;

    /// <summary>Over the current stored preferences, with the scene's coordinator's limits and the game's random source.</summary>
    public DailyChallengeManager()
        : this(new CoordinatorLimits(), GameRandom.Source, StoredPreferences.Current)
    {
    }

    /// <summary>Over the current stored preferences.</summary>
    public DailyChallengeManager(IDailyChallengeLimits limits, Random random)
        : this(limits, random, StoredPreferences.Current)
    {
    }

    public DailyChallengeManager(IDailyChallengeLimits limits, Random random, IPreferenceStore store)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        _monthlyProgressKeeper = new MonthlyProgressKeeper(limits, random, store);
        _trophyKeeper = new TrophyKeeper(limits, store);
    }

    public static DailyChallengeManager Instance => Instances.Current;

    /// <summary>Reads both keepers' records again from the store, as at creation (after the stored data was wiped).</summary>
    public void ReadRecords()
    {
        _monthlyProgressKeeper.ReadMonthlyProgressData();
        _trophyKeeper.ReadTrophyData();
    }

    /// <summary>The store the records and flags are kept in.</summary>
    public IPreferenceStore Store => store;

    public MonthlyProgressKeeper MonthlyProgressKeeper => _monthlyProgressKeeper;

    public TrophyKeeper TrophyKeeper => _trophyKeeper;

    /// <summary>The running or next deal is the daily deal of the coordinator's active day. Not stored: every process starts outside the flow.</summary>
    public bool IsDailyChallengeFlowActive
    {
        get => _isDailyChallengeFlowActive;
        set
        {
            if (_isDailyChallengeFlowActive == value) return;
            _isDailyChallengeFlowActive = value;
            MostrelMessenger.Broadcast(MostrelMessengerEvents.DailyChallengeFlowUpdated);
        }
    }

    /// <summary>Records a won daily deal: the first win of a day counts for the month and its trophy; a higher score replaces the day's stats.</summary>
    public void GameWon(int monthId, int dayOfMonth, CurrentGameScore score)
    {
        if (_monthlyProgressKeeper.GameWon(monthId, dayOfMonth)) _trophyKeeper.GameWon(monthId);
        if (score.Score > _monthlyProgressKeeper.GetDailyStats(monthId, dayOfMonth).Score)
            _monthlyProgressKeeper.SetDailyStats(monthId, dayOfMonth, score);
        SaveProgress();
    }

    public void RecordNewMonthId(int monthId)
    {
        _monthlyProgressKeeper.RecordNewMonthId(monthId);
        _trophyKeeper.RecordNewMonthId(monthId);
        DailyChallengePersistentStore.SetCurrentMonthId(store, monthId);
        SaveProgress();
    }

    /// <summary>Whether both keepers hold the month (or a later one, after the date was moved back): false when dropped records left it out.</summary>
    public bool KeepsMonth(int monthId) =>
        _monthlyProgressKeeper.CurrentMonth is { } current && MonthIdHelper.Subtract(current.monthId, monthId) >= 0
        && _trophyKeeper.TrophyMonths.Count > 0 && MonthIdHelper.Subtract(_trophyKeeper.TrophyMonths[^1].monthId, monthId) >= 0;

    public void SaveProgress()
    {
        _monthlyProgressKeeper.Save();
        _trophyKeeper.Save();
    }

    public bool ShouldShowTutorialPopup() => store.GetInt(MostrelPreferencesKeys.DailyChallengeDidShowTutorial, 0) == 0;

    public void DidShowTutorialPopup() => store.SetInt(MostrelPreferencesKeys.DailyChallengeDidShowTutorial, 1);

    public bool ShouldShowFirstTimePopup() => store.GetInt(MostrelPreferencesKeys.DailyChallengeDidShowFirstTimePopup, 0) == 0;

    public void DidShowFirstTimePopup()
    {
        store.SetInt(MostrelPreferencesKeys.DailyChallengeDidShowFirstTimePopup, 1);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.DailyChallengeFirstTimePopUpShowed);
    }

    public bool IsDailyButtonNotificationAvailable() =>
        store.HasKey(MostrelPreferencesKeys.DailyChallengeIsDailyButtonNotificationAvailable)
        && store.GetInt(MostrelPreferencesKeys.DailyChallengeIsDailyButtonNotificationAvailable) == 1;

    public void SetIsDailyButtonNotificationAvailable(int value)
    {
        store.SetInt(MostrelPreferencesKeys.DailyChallengeIsDailyButtonNotificationAvailable, value);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.DailyChallengeDailyButtonShouldUpdate);
    }

    public int GetDailyChallengeButtonStyle() => store.GetInt(MostrelPreferencesKeys.DailyChallengeButtonStyle, 0);

    public void SetDailyChallengeButtonStyle(int style) => store.SetInt(MostrelPreferencesKeys.DailyChallengeButtonStyle, style);

    public string GetDailyChallengeButtonVariant() => store.GetString(MostrelPreferencesKeys.DailyChallengeButtonVariant, string.Empty);

    public void SetDailyChallengeButtonVariant(string variant) => store.SetString(MostrelPreferencesKeys.DailyChallengeButtonVariant, variant);

    /// <summary>The scene's coordinator's limits, or the values it starts with while there is none.</summary>
    private sealed class CoordinatorLimits : IDailyChallengeLimits
    {
        public int BronzeCupDaysLimit => DailyChallengeCoordinator.MainCoordinator?.BronzeCupDaysLimit ?? DailyChallengeCoordinator.StartBronzeCupDaysLimit;

        public int SilverCupDaysLimit => DailyChallengeCoordinator.MainCoordinator?.SilverCupDaysLimit ?? DailyChallengeCoordinator.StartSilverCupDaysLimit;

        public bool ShouldShowPrevious2Month => DailyChallengeCoordinator.MainCoordinator?.ShouldShowPrevious2Month ?? true;
    }
}
