namespace Tavrin.DailyChallenge;

/// <summary>Rewarded replays of daily deals; kept for its stored key, unused by the game.</summary>
public sealed class RewardedAdInfo
{
    public int CurrentDayId;
    public int UnlockedGameCount;
    public List<RewardedAdDay> Days = new();
}
