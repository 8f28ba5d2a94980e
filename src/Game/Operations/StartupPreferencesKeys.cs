namespace Tavrin.Operations;

/// <summary>
/// Stored keys of the start-up's services that the game's own key table does not hold: the CCPA status and
/// the age gate's answer. Like those, they are the on-device layout of players' data and never change.
/// </summary>
public static class StartupPreferencesKeys
{
    public const string CcpaOptedOutKey = "ccpaOptedOutKey";
    public const string AgeGateSelectedAgePrefsKey = nameof(AgeGateSelectedAgePrefsKey);
    public const string AgeGateCooldownPrefsKey = nameof(AgeGateCooldownPrefsKey);
    public const string AttributesMinDOBPrefsKey = nameof(AttributesMinDOBPrefsKey);
    public const string AttributesMaxDOBPrefsKey = nameof(AttributesMaxDOBPrefsKey);
    public const string AttributesLastCollectedTimestampPrefsKey = nameof(AttributesLastCollectedTimestampPrefsKey);
}
