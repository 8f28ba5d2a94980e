/*
 * Holds up to three months of daily results in memory and answers which days are won, what their
 * scores are and which day to offer next. Construction loads the months from the preference store
 * and repairs incomplete records; RecordNewMonthId then moves the window forward when a later
 * month begins. GameWon and SetDailyStats look a record up by month id and change it in place,
 * with IsDayOf guarding the list index. Those changes live in memory until Save writes the three
 * months back, newest first.
 */
using Platform.Storage;
using Tavrin.Board.Score;
using Tavrin.Utilities;

namespace Tavrin.DailyChallenge;

/// <summary>
/// The current month and the two before it: which days were won and each day's best win. Older
/// months are dropped on roll-over. Lookups outside the kept months read as not won and change nothing.
/// </summary>
public sealed class MonthlyProgressKeeper
{
    private readonly IDailyChallengeLimits limits;
    private readonly Random random;
    private readonly IPreferenceStore store;

    /// <summary>Over the current stored preferences.</summary>
    public MonthlyProgressKeeper(IDailyChallengeLimits limits, Random random)
        : this(limits, random, StoredPreferences.Current)
    {
    }

    public MonthlyProgressKeeper(IDailyChallengeLimits limits, Random random, IPreferenceStore store)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        this.limits = limits ?? throw new ArgumentNullException(nameof(limits));
        this.random = random ?? throw new ArgumentNullException(nameof(random));
        // Must come last: loading reads through the store field, which has to be assigned by then.
        ReadMonthlyProgressData();
    }

    /// <summary>
    /// Null when nothing was stored or no record could be recovered; RecordNewMonthId then creates
    /// all three months at once.
    /// </summary>
    public MonthlyProgress? CurrentMonth { get; private set; }

    public MonthlyProgress? PreviousMonth { get; private set; }

    public MonthlyProgress? PrePreviousMonth { get; private set; }

    public void ReadMonthlyProgressData()
    {
        // The list is positional: index 0 is the current month, 1 the previous and 2 the one
        // before, matching the argument order in Save.
        var stored = DailyChallengePersistentStore.GetMonthlyProgress(store);
        if (stored is null)
        {
            // Nothing stored (a fresh install, or the player's data was wiped): no month is kept.
            CurrentMonth = PreviousMonth = PrePreviousMonth = null;
            return;
        }

        var dropped = DailyRecordCheck.DropDamaged(stored);
        // Runs after the damage check because dropped records are null by now and are skipped
        // here.
        AddDailyStatsIfMissing(stored);
        CurrentMonth = stored.ElementAtOrDefault(0);
        PreviousMonth = stored.ElementAtOrDefault(1);
        PrePreviousMonth = stored.ElementAtOrDefault(2);
        // Only a dropped record triggers the refill. A stored list that is merely shorter than
        // three leaves the remaining months null through ElementAtOrDefault.
        if (dropped) FillDroppedMonths();
    }

    /// <summary>Records stored before day stats existed gain zero stats for every day.</summary>
    public static void AddDailyStatsIfMissing(List<MonthlyProgress?> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var record in list)
        {
            // A null list and an empty one both count as missing; a list with any entry is left as
            // it is, whatever its length.
            if (record is null || record.dailyStats is { Count: > 0 }) continue;
            record.dailyStats = Enumerable.Repeat(default(CurrentGameScore), MonthIdHelper.GetDaysInMonthForMonthId(record.monthId)).ToList();
        }
    }

    /// <summary>
    /// Can be called repeatedly with the same month: only a later month changes anything. The
    /// result is not stored until Save.
    /// </summary>
    public void RecordNewMonthId(int monthId)
    {
        if (CurrentMonth is null)
        {
            FreshThreeMonths(monthId);
            return;
        }

        switch (MonthIdHelper.Subtract(monthId, CurrentMonth.monthId))
        {
            // The same month or an earlier one, such as after the device date was set back, leaves
            // the kept results untouched.
            case <= 0:
                return;
            case 1:
                // Shifts oldest first, so that each record is copied on before its place is
                // overwritten.
                PrePreviousMonth = PreviousMonth;
                PreviousMonth = CurrentMonth;
                CurrentMonth = CreateEmptyMonthlyProgress(monthId);
                return;
            case 2:
                // One month was skipped: going from 202403 to 202405 keeps 202403 as the oldest,
                // and adds empty records for 202404 and 202405.
                PrePreviousMonth = CurrentMonth;
                PreviousMonth = CreateEmptyMonthlyProgress(MonthIdHelper.GetPreviousMonthId(monthId));
                CurrentMonth = CreateEmptyMonthlyProgress(monthId);
                return;
            default:
                // Three or more months later, none of the kept ones fits the window: a jump from
                // 202403 to 202406 needs 202404, 202405 and 202406, all of them new.
                FreshThreeMonths(monthId);
                return;
        }
    }

    /// <summary>
    /// A month that is null never matches, since comparing its missing id with an int gives false.
    /// </summary>
    public MonthlyProgress? GetMonthlyProgressFromMonthId(int monthId) =>
        CurrentMonth?.monthId == monthId ? CurrentMonth
        : PreviousMonth?.monthId == monthId ? PreviousMonth
        : PrePreviousMonth?.monthId == monthId ? PrePreviousMonth
        : null;

    public bool GetDailyProgressFromDayId(int dayId) =>
        IsWon(GetMonthlyProgressFromMonthId(MonthIdHelper.GetMonthIdFromDayId(dayId)), MonthIdHelper.GetDayFromDayId(dayId));

    /// <summary>
    /// Checks the lower bound only: a day later than the current month also passes. With the oldest
    /// shown month missing, no day is in range.
    /// </summary>
    public bool IsDayIdInRange(int dayId)
    {
        var oldest = limits.ShouldShowPrevious2Month ? PrePreviousMonth : PreviousMonth;
        return oldest is not null && MonthIdHelper.GetMonthIdFromDayId(dayId) >= oldest.monthId;
    }

    public bool IsAlreadyWon(int seed) => GetDailyProgressFromDayId(MonthIdHelper.GetDayIdFromSeed(seed));

    /// <summary>Marks the day won; false when it already was or is not a day of a kept month.</summary>
    public bool GameWon(int monthId, int day)
    {
        var record = GetMonthlyProgressFromMonthId(monthId);
        // Refusing a day already won keeps totalWin equal to the number of true entries when a
        // deal is replayed.
        if (record is null || !IsDayOf(record.dailyProgress, day) || record.dailyProgress[day - 1]) return false;
        record.totalWin += 1;
        record.dailyProgress[day - 1] = true;
        // Sent after both changes, so listeners see the new count in the record. Nothing has been
        // stored at this point.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.DailyChallengeTrophyWon, record);
        return true;
    }

    public CurrentGameScore GetDailyStats(int monthId, int day)
    {
        var record = GetMonthlyProgressFromMonthId(monthId);
        // An unknown month or day gives the same zero score as a day not yet won, so callers
        // cannot tell these apart.
        return record is not null && IsDayOf(record.dailyStats, day) ? record.dailyStats[day - 1] : default;
    }

    public void SetDailyStats(int monthId, int day, CurrentGameScore score)
    {
        var record = GetMonthlyProgressFromMonthId(monthId);
        // Overwrites whatever is there without comparing; the caller decides whether the score is
        // better. The won flag is not touched.
        if (record is not null && IsDayOf(record.dailyStats, day)) record.dailyStats[day - 1] = score;
    }

    /// <summary>The day Next Deal offers after <paramref name="playedDayId"/>; 0 when no unsolved day qualifies.</summary>
    public int GetClosestDayId(int playedDayId, int dayId)
    {
        var playedMonth = MonthIdHelper.GetMonthIdFromDayId(playedDayId);
        var d = MonthIdHelper.GetDayFromDayId(playedDayId);
        if (CurrentMonth is not null && playedMonth == CurrentMonth.monthId)
        {
            // Example: day 10 played and today the 15th tries 11 to 15, then 9 down to 1, then the
            // previous month from its end, then the one before. Each step runs only if the one
            // before it found nothing (0).
            return FirstUnsolvedUp(CurrentMonth, d + 1, dayId)
                .OrElse(() => FirstUnsolvedDown(CurrentMonth, d - 1))
                .OrElse(() => GetClosestDayIdFromMonth(PreviousMonth, false))
                .OrElse(() => GetClosestDayIdFromMonth(PrePreviousMonth, false));
        }

        if (PreviousMonth is not null && playedMonth == PreviousMonth.monthId)
        {
            // Later days come first, across the month boundary up to dayId, and only then the days
            // before the played one. The played day itself is not tried again.
            return FirstUnsolvedUp(PreviousMonth, d + 1)
                .OrElse(() => FirstUnsolvedUp(CurrentMonth, 1, dayId))
                .OrElse(() => FirstUnsolvedDown(PreviousMonth, d - 1))
                .OrElse(() => GetClosestDayIdFromMonth(PrePreviousMonth, false));
        }

        if (PrePreviousMonth is not null && playedMonth == PrePreviousMonth.monthId)
        {
            // Works forward through all three months before turning back. The final random draw
            // does not look at whether the day is won.
            return FirstUnsolvedUp(PrePreviousMonth, d + 1)
                .OrElse(() => FirstUnsolvedUp(PreviousMonth, 1))
                .OrElse(() => FirstUnsolvedUp(CurrentMonth, 1, dayId))
                .OrElse(() => FirstUnsolvedDown(PrePreviousMonth, d - 1))
                .OrElse(() => RandomDayUpTo(dayId));
        }

        return RandomDayUpTo(dayId);
    }

    /// <summary>The first unsolved day from day 1, or else the last one counting down from the month's end; 0 when all are won.</summary>
    public static int GetClosestDayIdFromMonth(MonthlyProgress? monthlyProgress, bool startFromZero) =>
        startFromZero ? FirstUnsolvedUp(monthlyProgress, 1) : FirstUnsolvedDown(monthlyProgress, monthlyProgress?.totalDays ?? 0);

    /// <summary>
    /// Copies the trophy limits into the record, so a later change of limits leaves existing months
    /// as they were. Both lists get one entry per day, which the day - 1 indexing relies on.
    /// </summary>
    public MonthlyProgress CreateEmptyMonthlyProgress(int monthId)
    {
        var days = MonthIdHelper.GetDaysInMonthForMonthId(monthId);
        return new MonthlyProgress
        {
            monthId = monthId,
            bronzeTrophyLimit = limits.BronzeCupDaysLimit,
            silverTrophyLimit = limits.SilverCupDaysLimit,
            totalWin = 0,
            totalDays = days,
            dailyProgress = Enumerable.Repeat(false, days).ToList(),
            dailyStats = Enumerable.Repeat(default(CurrentGameScore), days).ToList(),
        };
    }

    public void Save() => DailyChallengePersistentStore.SetMonthlyProgress(store, CurrentMonth, PreviousMonth, PrePreviousMonth);

    // A dropped record leaves its place empty: the kept ones name the months the empty places stand for.
    private void FillDroppedMonths()
    {
        // The nearest surviving month decides: with only the previous one left, say 202402, the
        // current becomes 202403. The next line covers the case where just the oldest is left and
        // steps forward twice.
        if (CurrentMonth is null && PreviousMonth is not null) CurrentMonth = CreateEmptyMonthlyProgress(MonthIdHelper.GetNextMonthId(PreviousMonth.monthId));
        if (CurrentMonth is null && PrePreviousMonth is not null) CurrentMonth = CreateEmptyMonthlyProgress(MonthIdHelper.GetNextMonthId(MonthIdHelper.GetNextMonthId(PrePreviousMonth.monthId)));
        if (CurrentMonth is null) return;
        // From here the current month is known, and each older gap is derived from its newer
        // neighbour, so the previous month must be filled before the one before it.
        PreviousMonth ??= CreateEmptyMonthlyProgress(MonthIdHelper.GetPreviousMonthId(CurrentMonth.monthId));
        PrePreviousMonth ??= CreateEmptyMonthlyProgress(MonthIdHelper.GetPreviousMonthId(PreviousMonth.monthId));
    }

    private void FreshThreeMonths(int monthId)
    {
        var previous = MonthIdHelper.GetPreviousMonthId(monthId);
        PrePreviousMonth = CreateEmptyMonthlyProgress(MonthIdHelper.GetPreviousMonthId(previous));
        PreviousMonth = CreateEmptyMonthlyProgress(previous);
        CurrentMonth = CreateEmptyMonthlyProgress(monthId);
    }

    /// <summary>
    /// A random day of the current month for a played day outside the kept order. Only days up to
    /// today are drawn: a day after today has no deal yet.
    /// </summary>
    private int RandomDayUpTo(int todayDayId)
    {
        if (CurrentMonth is null) return 0;
        var lastDay = DaysNotAfter(CurrentMonth, todayDayId);
        // The upper bound of Next is exclusive, hence the + 1: with today the 15th, Next(1, 16)
        // gives 1 to 15.
        return lastDay < 1 ? 0 : MonthIdHelper.GetDayIdFromMonthIdAndDayOfMonth(CurrentMonth.monthId, random.Next(1, lastDay + 1));
    }

    /// <summary>
    /// Gives the whole month when today lies in a later month, today's day number within the same
    /// month, and 0 when the month has not begun.
    /// </summary>
    private static int DaysNotAfter(MonthlyProgress record, int todayDayId)
    {
        var todayMonth = MonthIdHelper.GetMonthIdFromDayId(todayDayId);
        if (todayMonth > record.monthId) return record.totalDays;
        return todayMonth == record.monthId ? Math.Min(MonthIdHelper.GetDayFromDayId(todayDayId), record.totalDays) : 0;
    }

    private static int FirstUnsolvedUp(MonthlyProgress? record, int fromDay, int notAfterDayId = int.MaxValue)
    {
        if (record is null) return 0;
        for (var day = Math.Max(fromDay, 1); day <= record.totalDays; day++)
        {
            var id = MonthIdHelper.GetDayIdFromMonthIdAndDayOfMonth(record.monthId, day);
            // Ids rise with the day, so the first one past the limit ends the search.
            if (id > notAfterDayId) return 0;
            if (!IsWon(record, day)) return id;
        }

        return 0;
    }

    private static int FirstUnsolvedDown(MonthlyProgress? record, int fromDay)
    {
        if (record is null) return 0;
        // Starting from day 0, as after playing day 1, skips the loop and gives 0; a start past
        // the month's end is lowered to its last day.
        for (var day = Math.Min(fromDay, record.totalDays); day >= 1; day--)
        {
            if (!IsWon(record, day)) return MonthIdHelper.GetDayIdFromMonthIdAndDayOfMonth(record.monthId, day);
        }

        return 0;
    }

    private static bool IsWon(MonthlyProgress? record, int day) =>
        record is not null && IsDayOf(record.dailyProgress, day) && record.dailyProgress[day - 1];

    /// <summary>
    /// Days count from 1, so day 31 is refused for a list of 30 entries, and so is day 0.
    /// </summary>
    private static bool IsDayOf<T>(List<T>? list, int day) => list is not null && day >= 1 && day <= list.Count;
}
