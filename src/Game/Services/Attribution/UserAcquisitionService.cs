using System.Globalization;
using Quorvel.Metrics.UserAcquisition;
using Tavrin.Operations.Analytics;

namespace Tavrin.Scripts.Packages;

/// <summary>
/// The game's install-attribution events: a deal started or completed, the milestone wins of the player's
/// lifetime and ad revenue, as named custom events of the kit's tracker. Events sent before the tracker has
/// started wait in its strategy's queue.
/// </summary>
public class UserAcquisitionService
{
    private static readonly int[] WinMilestones = [1, 3, 5, 10, 15, 20];

    private readonly UATrackerBase tracker;

    public UserAcquisitionService(UATrackerBase tracker)
    {
        this.tracker = tracker ?? throw new ArgumentNullException(nameof(tracker));
    }

    public void GameStarted() => SendEvent(AppsFlyerEvents.GameStarted, []);

    public void GameEnded() => SendEvent(AppsFlyerEvents.GameCompleted, []);

    /// <summary>Counts the win; the 1st, 3rd, 5th, 10th, 15th and 20th win of the app's lifetime each send their own event.</summary>
    public void GameWon()
    {
        var count = AnalyticsPersistentStore.AppsFlyerGameWon();
        if (Array.IndexOf(WinMilestones, count) >= 0) SendEvent("GameWon_" + count.ToString(CultureInfo.InvariantCulture), []);
    }

    /// <summary>"ad_monetization" with exactly "af_revenue" and "af_currency", in that order.</summary>
    public void SendAdRevenueDetails(string revenue, string currency) =>
        SendEvent(AppsFlyerEvents.AdMonetization, [new("af_revenue", revenue), new("af_currency", currency)]);

    public void SendEvent(string eventKey, IReadOnlyList<KeyValuePair<string, string?>> eventParams) => tracker.TrackCustomEvent(eventKey, eventParams);

    /// <summary>Lets the tracker start once the age gate allows tracking.</summary>
    public void EnableTracker() => tracker.Enable();
}
