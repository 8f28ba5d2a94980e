/*
 * Keeps a growing list of months with their win counts, for judging trophies against the limits.
 * Construction loads it from the preference store, RecordNewMonthId extends it to the given month,
 * and GameWon raises a month's count. Changes stay in memory until Save is called.
 */
using Platform.Storage;

namespace Tavrin.DailyChallenge;

/// <summary>Every month since the first start, oldest first, with its won days against the trophy limits.</summary>
public sealed class TrophyKeeper
{
    private readonly IDailyChallengeLimits limits;
    private readonly IPreferenceStore store;
    private List<TrophyMonth>? _trophyMonths;

    /// <summary>Over the current stored preferences.</summary>
    public TrophyKeeper(IDailyChallengeLimits limits)
        : this(limits, StoredPreferences.Current)
    {
    }

    public TrophyKeeper(IDailyChallengeLimits limits, IPreferenceStore store)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        this.limits = limits ?? throw new ArgumentNullException(nameof(limits));
        ReadTrophyData();
    }

    public IReadOnlyList<TrophyMonth> TrophyMonths => _trophyMonths ?? [];

    /// <summary>
    /// Null when nothing is stored; RecordNewMonthId treats that the same as an empty list.
    /// </summary>
    public void ReadTrophyData() => _trophyMonths = DailyChallengePersistentStore.GetTrophyProgress(store) is { } stored ? DailyRecordCheck.DropDamaged(stored) : null;

    public void RecordNewMonthId(int monthId)
    {
        if (_trophyMonths is not { Count: > 0 })
        {
            var previous = MonthIdHelper.GetPreviousMonthId(monthId);
            // A first start in 202405 also creates 202403 and 202404, the same three months
            // MonthlyProgressKeeper starts with.
            _trophyMonths = [CreateEmptyTrophyMonth(MonthIdHelper.GetPreviousMonthId(previous)), CreateEmptyTrophyMonth(previous), CreateEmptyTrophyMonth(monthId)];
            return;
        }

        // Every month after the last kept one, up to and including this one; nothing when it is not later.
        for (var next = MonthIdHelper.GetNextMonthId(_trophyMonths[^1].monthId); MonthIdHelper.Subtract(monthId, next) >= 0; next = MonthIdHelper.GetNextMonthId(next))
            _trophyMonths.Add(CreateEmptyTrophyMonth(next));
    }

    /// <summary>
    /// Does not know which day was won, so the caller must count each day once. A month not in the
    /// list is ignored.
    /// </summary>
    public void GameWon(int monthId)
    {
        if (GetTrophyMonthFromMonthId(monthId) is { } month) month.totalWin += 1;
    }

    public TrophyMonth? GetTrophyMonthFromMonthId(int monthId) => _trophyMonths?.FirstOrDefault(m => m.monthId == monthId);

    /// <summary>
    /// The limits are copied in, so months already listed keep theirs if the limits change later.
    /// </summary>
    public TrophyMonth CreateEmptyTrophyMonth(int monthId) => new()
    {
        monthId = monthId,
        bronzeTrophyLimit = limits.BronzeCupDaysLimit,
        silverTrophyLimit = limits.SilverCupDaysLimit,
        totalWin = 0,
        totalDays = MonthIdHelper.GetDaysInMonthForMonthId(monthId),
    };

    public void Save() => DailyChallengePersistentStore.SetTrophyProgress(store, _trophyMonths ?? []);
}
