namespace Tavrin.Settings;

/// <summary>The five on/off settings; the value is the setting's position in the stored text.</summary>
public enum Setting
{
    DisableAutoComplete = 0,
    HideScoreboard = 1,
    SmallCards = 2,
    VolumeOff = 3,
    PlayableCards = 4,
}
