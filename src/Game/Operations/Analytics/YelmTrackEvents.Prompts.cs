namespace Tavrin.Operations.Analytics;

// The counts of the tracking-permission prompts and of the cross-promotion.
public static partial class YelmTrackEvents
{
    /// <summary>"idfa_final": popupType / action; value how many times the player has seen it.</summary>
    public static void SendIdfaPopupEvent(int lifeTimeSeenNumber, string popupType, string action) =>
        Count("idfa_final", popupType, action, null, null, null, lifeTimeSeenNumber);

    /// <summary>The cross-promotion's counter (a setting): "seen" / location / the promoted games.</summary>
    public static void SendCrossPromoSeen(string location) =>
        Count(AppSettings.CrossPromoCounter, "seen", location, AppSettings.CrossPromoGames, null, null, null);

    public static void SendCrossPromoClicked(string location, string gameClicked) =>
        Count(AppSettings.CrossPromoCounter, "seen", location, AppSettings.CrossPromoGames, gameClicked, null, null);
}
