/*
 * Keeps the daily challenge's month id, progress, trophies, rewarded-ad record and small flags
 * under separate preference keys. Numbers and flags go in as ints, while records pass through
 * DailyChallengeJson as text and come back through the private Read, which turns a missing or
 * unreadable record into null. Nothing is cached here: each call goes to the store, and the forms
 * without one look up StoredPreferences.Current at that moment. Code that holds its own store, as
 * DailyChallengeManager does, must pass it, or it may read and write a different one.
 */
using System.Text.Json.Serialization.Metadata;
using Platform.Storage;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;

namespace Tavrin.DailyChallenge;

/// <summary>
/// The daily challenge's records in a store of preferences: each operation takes the store, and its form
/// without one uses the current stored preferences.
/// </summary>
public static class DailyChallengePersistentStore
{
    public static int GetCurrentMonthId() => GetCurrentMonthId(StoredPreferences.Current);

    /// <summary>
    /// Gives 0 when no month was recorded, an id MonthIdHelper.IsValidMonthId rejects, so check it
    /// before making a date of it.
    /// </summary>
    public static int GetCurrentMonthId(IPreferenceStore store) => store.GetInt(MostrelPreferencesKeys.DailyChallengeCurrentMonthId, 0);

    public static void SetCurrentMonthId(int monthId) => SetCurrentMonthId(StoredPreferences.Current, monthId);

    /// <summary>
    /// Changes the id alone; DailyChallengeManager.RecordNewMonthId also moves both keepers to the
    /// month and saves them.
    /// </summary>
    public static void SetCurrentMonthId(IPreferenceStore store, int monthId) => store.SetInt(MostrelPreferencesKeys.DailyChallengeCurrentMonthId, monthId);

    public static void SetMonthlyProgress(MonthlyProgress? current, MonthlyProgress? previous, MonthlyProgress? prePrevious) => SetMonthlyProgress(StoredPreferences.Current, current, previous, prePrevious);

    public static void SetMonthlyProgress(IPreferenceStore store, MonthlyProgress? current, MonthlyProgress? previous, MonthlyProgress? prePrevious)
    {
        // Position carries the meaning: current month first, then the previous, then the one
        // before. A missing month is written as null to hold its place, so with no previous month
        // the third record still reads back at index 2.
        var json = DailyChallengeJson.Write(new MonthlyProgressWrapper { monthlyProgresses = [current, previous, prePrevious] }, DailyChallengeJsonContext.Default.MonthlyProgressWrapper);
        Logger.Info("DC Monthly Progress: " + json);
        store.SetString(MostrelPreferencesKeys.DailyChallengeMonthlyProgress, json);
    }

    public static List<MonthlyProgress?>? GetMonthlyProgress() => GetMonthlyProgress(StoredPreferences.Current);

    /// <summary>
    /// Entries may be null, and the list itself is null when nothing readable is stored.
    /// </summary>
    public static List<MonthlyProgress?>? GetMonthlyProgress(IPreferenceStore store) =>
        Read(store, MostrelPreferencesKeys.DailyChallengeMonthlyProgress, DailyChallengeJsonContext.Default.MonthlyProgressWrapper)?.monthlyProgresses;

    public static void SetTrophyProgress(List<TrophyMonth> trophyMonths) => SetTrophyProgress(StoredPreferences.Current, trophyMonths);

    /// <summary>
    /// Pass the months oldest first: DailyRecordCheck.DropDamaged drops a month whose id is not
    /// above the last one kept, so 202403 after 202404 would be lost.
    /// </summary>
    public static void SetTrophyProgress(IPreferenceStore store, List<TrophyMonth> trophyMonths)
    {
        var json = DailyChallengeJson.Write(new TrophyMonthWrapper { trophyMonths = trophyMonths }, DailyChallengeJsonContext.Default.TrophyMonthWrapper);
        Logger.Info("DC Trophy Months: " + json);
        store.SetString(MostrelPreferencesKeys.DailyChallengeTrophyProgress, json);
    }

    public static List<TrophyMonth>? GetTrophyProgress() => GetTrophyProgress(StoredPreferences.Current);

    public static List<TrophyMonth>? GetTrophyProgress(IPreferenceStore store) =>
        Read(store, MostrelPreferencesKeys.DailyChallengeTrophyProgress, DailyChallengeJsonContext.Default.TrophyMonthWrapper)?.trophyMonths;

    public static RewardedAdInfo? GetDailyChallengeRewardedAdInfo() => GetDailyChallengeRewardedAdInfo(StoredPreferences.Current);

    public static RewardedAdInfo? GetDailyChallengeRewardedAdInfo(IPreferenceStore store) => Read(store, MostrelPreferencesKeys.DailyChallengeRewardedAdInfo, DailyChallengeJsonContext.Default.RewardedAdInfo);

    public static void SetDailyChallengeRewardedAdInfo(RewardedAdInfo info) => SetDailyChallengeRewardedAdInfo(StoredPreferences.Current, info);

    /// <summary>
    /// Stored as the JSON root, without the wrapper object the two lists use.
    /// </summary>
    public static void SetDailyChallengeRewardedAdInfo(IPreferenceStore store, RewardedAdInfo info) =>
        store.SetString(MostrelPreferencesKeys.DailyChallengeRewardedAdInfo, DailyChallengeJson.Write(info, DailyChallengeJsonContext.Default.RewardedAdInfo));

    public static void SetLastEventPopUpShowedSpecialEventTimeStamp(int timeStamp) => SetLastEventPopUpShowedSpecialEventTimeStamp(StoredPreferences.Current, timeStamp);

    public static void SetLastEventPopUpShowedSpecialEventTimeStamp(IPreferenceStore store, int timeStamp) =>
        store.SetInt(MostrelPreferencesKeys.DailyChallengeSpecialEventLastPopUpShowedTimeStamp, timeStamp);

    public static int GetLastEventPopUpShowedSpecialEventTimeStamp() => GetLastEventPopUpShowedSpecialEventTimeStamp(StoredPreferences.Current);

    /// <summary>
    /// The default of -1 keeps "nothing stored" apart from a stored 0.
    /// </summary>
    public static int GetLastEventPopUpShowedSpecialEventTimeStamp(IPreferenceStore store) =>
        store.GetInt(MostrelPreferencesKeys.DailyChallengeSpecialEventLastPopUpShowedTimeStamp, -1);

    public static void SetNewItemAvailableInTrophyRoom(bool available) => SetNewItemAvailableInTrophyRoom(StoredPreferences.Current, available);

    public static void SetNewItemAvailableInTrophyRoom(IPreferenceStore store, bool available) =>
        store.SetInt(MostrelPreferencesKeys.DailyChallengeNewItemAvailableInTrophyRoom, available ? 1 : 0);

    public static bool GetNewItemAvailableInTrophyRoom() => GetNewItemAvailableInTrophyRoom(StoredPreferences.Current);

    /// <summary>
    /// Only a stored 1 counts as true; a missing key or another number gives false.
    /// </summary>
    public static bool GetNewItemAvailableInTrophyRoom(IPreferenceStore store) =>
        store.HasKey(MostrelPreferencesKeys.DailyChallengeNewItemAvailableInTrophyRoom)
        && store.GetInt(MostrelPreferencesKeys.DailyChallengeNewItemAvailableInTrophyRoom) == 1;

    private static T? Read<T>(IPreferenceStore store, string key, JsonTypeInfo<T> type) where T : class
    {
        // A missing key is the normal state before the first save, so it returns null without a
        // warning.
        if (!store.HasKey(key)) return null;
        var record = DailyChallengeJson.Read(store.GetString(key), type);
        // JSON text that is just "null" ends here too. The stored text is left as it is, so the
        // warning repeats on each read until a setter overwrites the key.
        if (record is null) Logger.Warn("DC Stored record " + key + " is unreadable; it starts again empty");
        return record;
    }
}
