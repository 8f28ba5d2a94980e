using System.Globalization;
using System.Net.NetworkInformation;
using Platform.Content;
using Platform.Randomness;
using Platform.Scenes;
using Platform.Storage;
using Platform.Time;
using Tavrin.Board.Engine;
using Tavrin.Board.Score;
using Tavrin.Utilities;
using Tavrin.Utilities.Localization;
using Tavrin.Utilities.Logging;

namespace Tavrin.DailyChallenge;

/// <summary>
/// The daily challenge's flow on the board object: turns a day into its deal number from twelve
/// monthly seed lists (line k of a month is day k + 1, in every year), starts the deal of a chosen
/// or the next unsolved day, and records a won daily deal.
/// </summary>
public sealed class DailyChallengeCoordinator : Behaviour
{
    public const string MainBoardTag = "MainBoard";

    /// <summary>The localisation key of the text that tells the player a day's deal is missing.</summary>
    public const string DayUnavailableTextKey = "DailyChallengeDayUnavailable";

    internal const int StartBronzeCupDaysLimit = 10;
    internal const int StartSilverCupDaysLimit = 20;

    private static readonly SceneTagCache<DailyChallengeCoordinator> MainCoordinatorCache = new(MainBoardTag);

    internal string janSeedsFile = "DailySeeds/January";
    internal string febSeedsFile = "DailySeeds/February";
    internal string marSeedsFile = "DailySeeds/March";
    internal string aprSeedsFile = "DailySeeds/April";
    internal string maySeedsFile = "DailySeeds/May";
    internal string junSeedsFile = "DailySeeds/June";
    internal string julSeedsFile = "DailySeeds/July";
    internal string augSeedsFile = "DailySeeds/August";
    internal string sepSeedsFile = "DailySeeds/September";
    internal string octSeedsFile = "DailySeeds/October";
    internal string novSeedsFile = "DailySeeds/November";
    internal string decSeedsFile = "DailySeeds/December";

    private List<string>[] lists = EmptyLists();
    private int _loadedSeed;
    private int _dcSeed;

    // Bookkeeping of an interstitial before the calendar's play button and of rewarded replays: the bus keeps
    // it up to date, nothing reads it, and nothing asks for the play button's interstitial.
    private readonly int _selectedDayIdForRewardedAd = 0;
    private int _playButtonInterstitialFrequency;
    private int _playButtonCurrentClickCount;
    private bool _isPlayButtonRequestedInterstitial;
    private readonly bool _isRequestFailed = false;
    private bool _dailyChallengeWonReceived;
    private readonly RewardedAdInfo? _rewardedAdInfo = null;
    private DailyChallengeManager? manager;
    private Func<DateTime> clock = static () => WallClock.Now;
    private Random? random;

    /// <summary>For the scene: the seed lists are read from the resources when it starts.</summary>
    public DailyChallengeCoordinator()
    {
    }

    /// <param name="monthTexts">Twelve texts, January first, one deal number per line.</param>
    public DailyChallengeCoordinator(IReadOnlyList<string> monthTexts) => SetSeedLists(monthTexts);

    /// <summary>Raised with the day id and the player's text when a daily deal cannot be dealt and a random deal is offered instead.</summary>
    public event Action<int, string>? DayCannotBeDealt;

    /// <summary>The cached coordinator, else the one on the object tagged "MainBoard".</summary>
    public static DailyChallengeCoordinator? MainCoordinator => MainCoordinatorCache.Get();

    public bool PlayButtonShouldBeConsumedForInterstitial { get; set; }

    public int AllowedRewardedGameCountPerDay { get; set; }

    public int RequiredRewardedAdPerGame { get; set; }

    /// <summary>Day id (yyyymmdd) of the daily deal being played or offered.</summary>
    public int ActiveDayId { get; set; }

    public bool ShouldShowPrevious2Month { get; set; }

    public int BronzeCupDaysLimit { get; set; }

    public int SilverCupDaysLimit { get; set; }

    public int SpecialEventStartTimeStamp { get; set; }

    public int SpecialEventEndTimeStamp { get; set; }

    public int SpecialEventId { get; set; }

    public int NextSpecialEventStartTimeStamp { get; set; }

    public bool UseEOSForSpecialEventTimeStamps { get; set; }

    /// <summary>The device's local date and time.</summary>
    public DateTime Now => clock();

    private DailyChallengeManager Manager => manager ?? DailyChallengeManager.Instance;

    private Random Random => random ?? GameRandom.Source;

    /// <summary>A trophy was won since the last new or replayed game.</summary>
    internal bool DailyChallengeWonReceived => _dailyChallengeWonReceived;

    internal int PlayButtonInterstitialFrequency => _playButtonInterstitialFrequency;

    internal bool IsPlayButtonRequestedInterstitial
    {
        get => _isPlayButtonRequestedInterstitial;
        set => _isPlayButtonRequestedInterstitial = value;
    }

    internal int PlayButtonCurrentClickCount
    {
        get => _playButtonCurrentClickCount;
        set => _playButtonCurrentClickCount = value;
    }

    internal (bool RequestFailed, int DayForRewardedAd, RewardedAdInfo? Rewarded) RewardedBookkeeping =>
        (_isRequestFailed, _selectedDayIdForRewardedAd, _rewardedAdInfo);

    private int TodayDayId => MonthIdHelper.GetDayIdFromDateTime(Now);

    /// <summary>Points the coordinator at its collaborators; the scene's one uses the process-wide ones.</summary>
    internal void Use(DailyChallengeManager dailyManager, Func<DateTime> now, Random randomSource)
    {
        manager = dailyManager ?? throw new ArgumentNullException(nameof(dailyManager));
        clock = now ?? throw new ArgumentNullException(nameof(now));
        random = randomSource ?? throw new ArgumentNullException(nameof(randomSource));
    }

    /// <summary>The deal number of the day named by <paramref name="seed"/> (minus a day id; the sign is ignored).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The day has no usable line in its month's list.</exception>
    public int GetDeckFromSeed(int seed) =>
        TryGetDeckFromSeed(seed, out var deal)
            ? deal
            : throw new ArgumentOutOfRangeException(nameof(seed), seed, $"Day seed {seed} has no usable deal number in its month's seed list.");

    /// <summary>As <see cref="GetDeckFromSeed"/>; false for a day without a line or whose line is not a non-negative decimal integer.</summary>
    public bool TryGetDeckFromSeed(int seed, out int deal)
    {
        deal = 0;
        var dayId = MonthIdHelper.GetDayIdFromSeed(seed);
        var monthIndex = MonthIdHelper.GetMonthFromMonthId(MonthIdHelper.GetMonthIdFromDayId(dayId)) - 1;
        var dayIndex = MonthIdHelper.GetDayFromDayId(dayId) - 1;
        if (monthIndex is < 0 or >= 12 || dayIndex < 0 || dayIndex >= lists[monthIndex].Count) return false;
        var line = lists[monthIndex][dayIndex];
        Logger.Info("DC SeedListConnection: s(" + seed + ") l(" + line + ")");
        Manager.Store.SetString(MostrelPreferencesKeys.DailyChallengeBackupList, line);
        return int.TryParse(line, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                   CultureInfo.InvariantCulture, out deal)
               && deal >= 0;
    }

    /// <summary>
    /// Starts the active day's deal: the day seed becomes minus the day id and its deal number is
    /// returned. A day without a usable seed line leaves the flow, tells the player, and gets a random deal.
    /// </summary>
    public int GetSeedForCurrentGame()
    {
        _dcSeed = -ActiveDayId;
        if (TryGetDeckFromSeed(_dcSeed, out var deal)) return deal;
        _dcSeed = 0;
        OfferRandomDealFor(ActiveDayId);
        return Random.Next(0, RandomDeckCreator.RandomSeedUpperBound);
    }

    public int GetDCSeed() => _dcSeed;

    /// <summary>The calendar's play button for a chosen date.</summary>
    public void StartNewGame(DateTime date)
    {
        Manager.IsDailyChallengeFlowActive = true;
        ActiveDayId = MonthIdHelper.GetDayIdFromDateTime(date);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.EndGamePanelHide);
    }

    /// <summary>The end-of-game Next Deal in the flow; with no unsolved day left, a random deal instead of day 0.</summary>
    public void StartNextDeal()
    {
        var next = Manager.MonthlyProgressKeeper.GetClosestDayId(ActiveDayId, TodayDayId);
        if (next == 0)
        {
            OfferRandomDealFor(next);
        }
        else
        {
            ActiveDayId = next;
            Manager.IsDailyChallengeFlowActive = true;
        }

        MostrelMessenger.Broadcast(MostrelMessengerEvents.EndGamePanelHide);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
    }

    public void OpenCalendarPanel() => MostrelMessenger.Broadcast(MostrelMessengerEvents.DailyChallengeCalendarShouldShow);

    /// <summary>The board's report of a won daily deal, <paramref name="seed"/> being minus its day id.</summary>
    public void GameWon(int seed, CurrentGameScore score)
    {
        Logger.Info("DC Game Won: " + seed);
        var dayId = MonthIdHelper.GetDayIdFromSeed(seed);
        Manager.GameWon(MonthIdHelper.GetMonthIdFromDayId(dayId), MonthIdHelper.GetDayFromDayId(dayId), score);
        var today = TodayDayId;
        var keeper = Manager.MonthlyProgressKeeper;
        if (keeper.GetMonthlyProgressFromMonthId(MonthIdHelper.GetMonthIdFromDayId(today)) is not null && !keeper.GetDailyProgressFromDayId(today))
            ActiveDayId = today;
    }

    public void LoadedGameWithSeed(int seed)
    {
        if (seed < 0) _loadedSeed = seed;
    }

    public bool IsCurrentDaySolved()
    {
        var current = Manager.MonthlyProgressKeeper.CurrentMonth;
        return current is not null && MonthIdHelper.GetMonthIdFromDayId(TodayDayId) == current.monthId && Manager.MonthlyProgressKeeper.GetDailyProgressFromDayId(TodayDayId);
    }

    public bool IsAnyUnsolvedChallengeAvailable()
    {
        var keeper = Manager.MonthlyProgressKeeper;
        var today = MonthIdHelper.GetDayFromDayId(TodayDayId);
        return HasUnsolved(keeper.CurrentMonth, today)
               || HasUnsolved(keeper.PreviousMonth, int.MaxValue)
               || (ShouldShowPrevious2Month && HasUnsolved(keeper.PrePreviousMonth, int.MaxValue));
    }

    public bool IsConnectionExist() => NetworkInterface.GetIsNetworkAvailable();

    /// <summary>The start values, without reading the seed lists.</summary>
    public void PrepareData()
    {
        ShouldShowPrevious2Month = true;
        BronzeCupDaysLimit = StartBronzeCupDaysLimit;
        SilverCupDaysLimit = StartSilverCupDaysLimit;
        _playButtonInterstitialFrequency = 1;
    }

    // At creation, so that the handlers stand where the bus's order puts them; none of them throws, so none
    // silences a listener after it.
    protected override void OnCreate()
    {
        MostrelMessenger.AddListener(MostrelMessengerEvents.NewGameClicked, ClearTrophyWon);
        MostrelMessenger.AddListener(MostrelMessengerEvents.ReplayGameClicked, ClearTrophyWon);
        MostrelMessenger.AddListener(MostrelMessengerEvents.InterstitialDismissed, OnInterstitialDismissed);
        MostrelMessenger.AddListener(MostrelMessengerEvents.InterstitialNotReady, OnInterstitialNotReady);
        MostrelMessenger.AddListener<MonthlyProgress>(MostrelMessengerEvents.DailyChallengeTrophyWon, OnTrophyWon);
    }

    protected override void OnStart()
    {
        PrepareData();
        ReadSeedLists();
        CheckData();
    }

    // A coordinator that is gone must not be called by the bus, nor kept alive by it.
    protected override void OnDestroy()
    {
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.NewGameClicked, ClearTrophyWon);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.ReplayGameClicked, ClearTrophyWon);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.InterstitialDismissed, OnInterstitialDismissed);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.InterstitialNotReady, OnInterstitialNotReady);
        MostrelMessenger.RemoveListener<MonthlyProgress>(MostrelMessengerEvents.DailyChallengeTrophyWon, OnTrophyWon);
    }

    private void ClearTrophyWon() => _dailyChallengeWonReceived = false;

    private void OnTrophyWon(MonthlyProgress month) => _dailyChallengeWonReceived = true;

    private void OnInterstitialNotReady()
    {
        if (!_isPlayButtonRequestedInterstitial) return;
        Logger.Info("Interstitial not ready for play button. Play button click count: " + _playButtonCurrentClickCount);
    }

    private void OnInterstitialDismissed()
    {
        if (!_isPlayButtonRequestedInterstitial) return;
        _playButtonCurrentClickCount = 0;
        Logger.Info("Interstitial dismissed for play button.");
    }

    private void CheckData()
    {
        var monthId = MonthIdHelper.GetMonthIdFromDateTime(Now);
        // Also when damaged records were dropped at the read: the month must be kept to record its wins.
        if (monthId != DailyChallengePersistentStore.GetCurrentMonthId() || !Manager.KeepsMonth(monthId)) Manager.RecordNewMonthId(monthId);
        if (_loadedSeed != 0)
        {
            var dayId = MonthIdHelper.GetDayIdFromSeed(_loadedSeed);
            if (dayId == TodayDayId || Manager.MonthlyProgressKeeper.IsDayIdInRange(dayId)) Manager.IsDailyChallengeFlowActive = true;
            ActiveDayId = dayId;
            _loadedSeed = 0;
        }

        MostrelMessenger.Broadcast(MostrelMessengerEvents.DailyChallengeDataReceived);
    }

    private void ReadSeedLists()
    {
        string[] files = [janSeedsFile, febSeedsFile, marSeedsFile, aprSeedsFile, maySeedsFile, junSeedsFile, julSeedsFile, augSeedsFile, sepSeedsFile, octSeedsFile, novSeedsFile, decSeedsFile];
        var texts = files.Select(file =>
        {
            var text = TextResources.Load(file);
            if (text is null) Logger.Error("DC Seed list missing: " + file);
            return text ?? string.Empty;
        }).ToList();
        SetSeedLists(texts);
    }

    private void SetSeedLists(IReadOnlyList<string> monthTexts)
    {
        ArgumentNullException.ThrowIfNull(monthTexts);
        if (monthTexts.Count != 12) throw new ArgumentException($"Twelve monthly seed lists are needed, not {monthTexts.Count}.", nameof(monthTexts));
        lists = monthTexts.Select(text => (text ?? string.Empty).Split('\n').ToList()).ToArray();
        Logger.Info("DC Seed Lists Received");
    }

    private void OfferRandomDealFor(int dayId)
    {
        Logger.Error("DC Day cannot be dealt: " + dayId + "; a random deal is dealt instead");
        Manager.IsDailyChallengeFlowActive = false;
        DayCannotBeDealt?.Invoke(dayId, GameText.Get(DayUnavailableTextKey));
    }

    private static bool HasUnsolved(MonthlyProgress? record, int lastDay)
    {
        if (record is null) return false;
        for (var day = 1; day <= Math.Min(lastDay, record.totalDays); day++)
        {
            if (day > record.dailyProgress.Count || !record.dailyProgress[day - 1]) return true;
        }

        return false;
    }

    private static List<string>[] EmptyLists() => Enumerable.Range(0, 12).Select(_ => new List<string>()).ToArray();
}
