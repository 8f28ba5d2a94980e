using Platform.Storage;
using Tavrin.Operations;
using Tavrin.Utilities;

namespace Tavrin.UI.EndGame;

/// <summary>
/// The terms and cross-promotion answers read from the stored keys the start-up code keeps, and the two
/// tracking events recorded instead of sent, until the start-up code's own services are handed in.
/// </summary>
public sealed class StoredEndGameServices(IPreferenceStore? store = null) : IEndGameServices
{
    private IPreferenceStore Store => store ?? StoredPreferences.Current;

    public bool AcceptedTosPp => Store.GetInt(MostrelPreferencesKeys.AcceptedTosPP, 0) == 1;

    public bool IsCrossPromoActive => Store.GetInt(MostrelPreferencesKeys.TavrinCrossPromoActive, 0) == 1;

    public void SendCrossPromoSeen(string location) => OperationsRecord.Record("track cross_promo_seen " + location);

    public void SendDCNextDeal(bool complete) =>
        OperationsRecord.Record("track next_deal " + (complete ? "complete" : "incomplete"));
}
