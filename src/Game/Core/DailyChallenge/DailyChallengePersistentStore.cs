using Platform.Storage;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;

namespace Tavrin.DailyChallenge;

/// <summary>The daily challenge's records in the stored preferences.</summary>
public static class DailyChallengePersistentStore
{
    private static IPreferenceStore Store => StoredPreferences.Current;

    public static int GetCurrentMonthId() => Store.GetInt(MostrelPreferencesKeys.DailyChallengeCurrentMonthId, 0);

    public static void SetCurrentMonthId(int monthId) => Store.SetInt(MostrelPreferencesKeys.DailyChallengeCurrentMonthId, monthId);

    public static void SetMonthlyProgress(MonthlyProgress? current, MonthlyProgress? previous, MonthlyProgress? prePrevious)
    {
        var json = DailyChallengeJson.Write(new MonthlyProgressWrapper { monthlyProgresses = [current, previous, prePrevious] });
        Logger.Info("DC Monthly Progress: " + json);
        Store.SetString(MostrelPreferencesKeys.DailyChallengeMonthlyProgress, json);
    }

    public static List<MonthlyProgress?>? GetMonthlyProgress() =>
        Read<MonthlyProgressWrapper>(MostrelPreferencesKeys.DailyChallengeMonthlyProgress)?.monthlyProgresses;

    public static void SetTrophyProgress(List<TrophyMonth> trophyMonths)
    {
        var json = DailyChallengeJson.Write(new TrophyMonthWrapper { trophyMonths = trophyMonths });
        Logger.Info("DC Trophy Months: " + json);
        Store.SetString(MostrelPreferencesKeys.DailyChallengeTrophyProgress, json);
    }

    public static List<TrophyMonth>? GetTrophyProgress() =>
        Read<TrophyMonthWrapper>(MostrelPreferencesKeys.DailyChallengeTrophyProgress)?.trophyMonths;

    public static RewardedAdInfo? GetDailyChallengeRewardedAdInfo() => Read<RewardedAdInfo>(MostrelPreferencesKeys.DailyChallengeRewardedAdInfo);

    public static void SetDailyChallengeRewardedAdInfo(RewardedAdInfo info) =>
        Store.SetString(MostrelPreferencesKeys.DailyChallengeRewardedAdInfo, DailyChallengeJson.Write(info));

    public static void SetLastEventPopUpShowedSpecialEventTimeStamp(int timeStamp) =>
        Store.SetInt(MostrelPreferencesKeys.DailyChallengeSpecialEventLastPopUpShowedTimeStamp, timeStamp);

    public static int GetLastEventPopUpShowedSpecialEventTimeStamp() =>
        Store.GetInt(MostrelPreferencesKeys.DailyChallengeSpecialEventLastPopUpShowedTimeStamp, -1);

    public static void SetNewItemAvailableInTrophyRoom(bool available) =>
        Store.SetInt(MostrelPreferencesKeys.DailyChallengeNewItemAvailableInTrophyRoom, available ? 1 : 0);

    public static bool GetNewItemAvailableInTrophyRoom() =>
        Store.HasKey(MostrelPreferencesKeys.DailyChallengeNewItemAvailableInTrophyRoom)
        && Store.GetInt(MostrelPreferencesKeys.DailyChallengeNewItemAvailableInTrophyRoom) == 1;

    private static T? Read<T>(string key) where T : class
    {
        if (!Store.HasKey(key)) return null;
        var record = DailyChallengeJson.Read<T>(Store.GetString(key));
        if (record is null) Logger.Warn("DC Stored record " + key + " is unreadable; it starts again empty");
        return record;
    }
}
