namespace Tavrin.UI.Settings;

/// <summary>What a toggle or action row does; headers, separators, information and empty rows leave it at 0.</summary>
public enum SettingItemType
{
    AutoMove = 0,
    ScreenLabel = 1,
    LargeCards = 2,
    PlayableCards = 3,
    Scoring = 4,
    Statistics = 5,
    Sound = 6,
    Feedback = 7,
    Share = 8,
    Legal = 9,
}
