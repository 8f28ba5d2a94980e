namespace Quorvel.Metrics.Analytics;

/// <summary>What the player is doing; reports are grouped by it. Where a report sends a phase, it sends the name.</summary>
public enum GamePhase
{
    InGame = 0,
    InMainMenu = 1,
    InLevelSelection = 2,
    InLoading = 3,
    InDialog = 4,
    InCoreLoop = 5,
    InAppStartLoading = 6,
    InAppResumeLoading = 7,
    InStoreDialog = 8,
    InChatDialog = 9,
    InTradeDialog = 10,
    InLeagueDialog = 11,
    InLeaderboardDialog = 12,
    InMatchmakingDialog = 13,
    InEndOfGameDialog = 14,
    InPvPLoop = 15,
}
