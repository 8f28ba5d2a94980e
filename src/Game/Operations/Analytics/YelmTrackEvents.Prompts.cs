namespace Tavrin.Operations.Analytics;

// The counts of the tracking-permission prompts and of the cross-promotion.
public static partial class YelmTrackEvents
{
    /// <summary>"idfa_final": popupType / action; value how many times the player has seen it.</summary>
    public static void SendIdfaPopupEvent(int lifeTimeSeenNumber, string popupType, string action) =>
        Count("idfa_final", popupType, action, null, null, null, lifeTimeSeenNumber);

    public static void SendCrossPromoClicked(string location, string gameClicked) =>
        Count("cross_promo", "seen", location, CrossPromoGames, gameClicked, null, null);
}
