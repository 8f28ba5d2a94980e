namespace Tavrin.Statistics;

/// <summary>Which lifetime bests the game just won set.</summary>
public readonly record struct GameEndStats(bool IsBestDuration, bool IsBestScore, bool IsBestMoveCount);
