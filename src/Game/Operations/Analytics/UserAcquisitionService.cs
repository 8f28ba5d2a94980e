using System.Globalization;
using Platform.Storage;
using Tavrin.Utilities;

namespace Tavrin.Operations.Analytics;

/// <summary>The game's install-attribution events. A stand-in: it counts wins and records the events it would send (name, then its parameters).</summary>
public sealed class UserAcquisitionService
{
    private static readonly int[] WinMilestones = [1, 3, 5, 10, 15, 20];

    private IPreferenceStore? store;

    /// <summary>The store of the win counter; the engine's stored preferences unless set.</summary>
    public IPreferenceStore Store
    {
        get => store ?? StoredPreferences.Current;
        set => store = value;
    }

    public void GameStarted() => Send("GameStarted");

    public void GameEnded() => Send("GameCompleted");

    /// <summary>Counts the win; the 1st, 3rd, 5th, 10th, 15th and 20th win each send their own event.</summary>
    public void GameWon()
    {
        var count = Store.GetInt(MostrelPreferencesKeys.AppsFlyerWinCount, 0) + 1;
        Store.SetInt(MostrelPreferencesKeys.AppsFlyerWinCount, count);
        if (Array.IndexOf(WinMilestones, count) >= 0) Send("GameWon_" + count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>"ad_monetization" with exactly its two parameters, "af_revenue" then "af_currency".</summary>
    public void SendAdRevenueDetails(string revenue, string currency) =>
        Send($"ad_monetization af_revenue={revenue} af_currency={currency}");

    private static void Send(string name) => OperationsRecord.Record("attribution " + name);
}
