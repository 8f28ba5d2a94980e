using Tavrin.Utilities;

namespace Tavrin.DailyChallenge;

/// <summary>
/// The process-wide daily-challenge model. Only the flow flag the rules engine reads is here yet;
/// monthly progress, trophies and the screens' stored flags come with the daily-challenge model.
/// </summary>
public sealed class DailyChallengeManager
{
    private static DailyChallengeManager? instance;
    private bool _isDailyChallengeFlowActive;

    public static DailyChallengeManager Instance => instance ??= new DailyChallengeManager();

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
}
