/*
 * Fixes the event names sent to the attribution tracker; the win names must stay "GameWon_" plus
 * the count, because the service that counts wins builds that text itself and does not read these
 * constants.
 */
namespace Tavrin.Scripts.Packages;

/// <summary>The names of the game's install-attribution events.</summary>
public static class AppsFlyerEvents
{
    public const string AppOpen = "AppOpen";
    public const string GameStarted = "GameStarted";
    public const string GameWon_1 = "GameWon_1";
    public const string GameWon_3 = "GameWon_3";
    public const string GameWon_5 = "GameWon_5";
    public const string GameWon_10 = "GameWon_10";
    public const string GameWon_15 = "GameWon_15";
    public const string GameWon_20 = "GameWon_20";
    public const string GameCompleted = "GameCompleted";
    public const string AdMonetization = "ad_monetization";
}
