namespace Tavrin.Board.Score;

/// <summary>The figures of the running or a recorded game: whole seconds, points (never negative), moves with undos.</summary>
public readonly record struct CurrentGameScore(int Duration, int Score, int MoveCount);
