namespace Tavrin.UI.DailyChallenge;

/// <summary>What the trophy popup shows: the month's progress, or the trophy the win just reached.</summary>
public enum TrophyPopUpType
{
    Progress = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}
