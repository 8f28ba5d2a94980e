namespace Tavrin.Board.Score;

/// <summary>Points a move or an undo is worth.</summary>
public enum GameActionScoreCase
{
    NonScoredAction = 0,
    AnyToFoundation = 300,
    FoundationToAny = -300,
    AnyUndo = -400,
}
