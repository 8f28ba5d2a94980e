namespace Tavrin.Board.Score;

public enum GameDurationScoreConstant
{
    /// <summary>Points per clock tick.</summary>
    GameDurationScorePenalty = -5,

    /// <summary>Seconds per tick.</summary>
    GameDurationScorePenaltyInterval = 1,
}
