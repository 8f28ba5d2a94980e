namespace Tavrin.Operations.Analytics;

// The counts the game screens send: toolbar, new-game menu and legal line.
public static partial class YelmTrackEvents
{
    private const string Settings = "settings";

    /// <summary>"games": "new_game" / location / complete or incomplete / daily or random, of the deal being left.</summary>
    public static void SendDCNewGame(DealFigures left, string location) =>
        Count(Games, "new_game", location, Complete(left.Won), DailyOrRandom(left.Daily), null, left.Seed);

    public static void SendDCReplay(DealFigures left, string location) =>
        Count(Games, "replay", location, Complete(left.Won), DailyOrRandom(left.Daily), null, left.Seed);

    public static void SendDCPlay() => Count(Games, "play", "bottom", null, DailyOrRandom(), null, CurrentSeed());

    /// <summary>Sent by the hint button (the name is the catalogue's).</summary>
    public static void SendUndoButtonCliked() => Count("hint", "button", "clicked", null, null, null, null);

    public static void SendPlayClicked() => Count(Games, "new_game", "bottom_right", null, null, "click", null);

    public static void SendSettingsClicked() => Count(Settings, "icon", null, null, null, "click", null);

    public static void SendStatsIconClicked() => Count(Settings, "icon", "stats", null, null, "click", null);

    public static void SendVolumeButtonClicked(bool on) => Count(Settings, "sound", null, on ? "on" : "off", null, "click", null);

    public static void SendTosView() => Count("TOS", "view", null, null, null, null, null);

    public static void SendTosAccepted() => Count("TOS", "accept", null, null, null, null, null);

    private static string DailyOrRandom(bool daily) => daily ? "daily_challenge" : "random";
}
