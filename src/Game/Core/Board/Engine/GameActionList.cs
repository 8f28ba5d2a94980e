namespace Tavrin.Board.Engine;

/// <summary>The move history of one game, oldest first.</summary>
public sealed class GameActionList
{
    public List<GameAction> gameActions = [];
}
