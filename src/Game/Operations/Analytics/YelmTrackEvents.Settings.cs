/*
 * Sends one click count per settings row, nearly all through SettingsMenu, which fixes the levels
 * they share. Toggles add their state as "on" or "off"; plain rows leave it null.
 */
namespace Tavrin.Operations.Analytics;

// The counts the settings screen sends: its menu rows, toggles and the data-request link.
public static partial class YelmTrackEvents
{
    public static void SendStatsClicked() => SettingsMenu("stats", null);

    public static void SendAutoCompleteToggleClicked(bool on) => SettingsMenu("autocomplete", OnOff(on));

    public static void SendScoreboardToggleClicked(bool on) => SettingsMenu("time_score_moves", OnOff(on));

    public static void SendLargeCardsToggleClicked(bool on) => SettingsMenu("big_cards", OnOff(on));

    public static void SendPlayableCardsToggleClicked(bool on) => SettingsMenu("playable_cards", OnOff(on));

    public static void SendScoreClicked() => SettingsMenu("scoring", null);

    public static void SendShareClicked() => SettingsMenu("share", null);

    public static void SendTosClicked() => SettingsMenu("tos", null);

    public static void SendPpClicked() => SettingsMenu("privacy", null);

    /// <summary>
    /// Shares counter and kingdom with SendGDPRPinCompleted; "link" and the genus "click" tell the
    /// two apart.
    /// </summary>
    public static void SendDataRequestClicked() => Count("data_request", "dialog", "link", null, null, "click", null);

    /// <summary>
    /// SendLargeCardsToggleClicked(true) arrives here as "big_cards" and "on", giving "settings":
    /// "menu" / "big_cards" / "on" / - / "click", without a value.
    /// </summary>
    private static void SettingsMenu(string row, string? state) => Count(Settings, "menu", row, state, null, "click", null);

    private static string OnOff(bool on) => on ? "on" : "off";
}
