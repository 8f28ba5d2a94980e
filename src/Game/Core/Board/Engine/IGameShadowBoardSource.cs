namespace Tavrin.Board.Engine;

/// <summary>What the rules engine needs of the board: its layout as a snapshot, for the saved game.</summary>
public interface IGameShadowBoardSource
{
    GameShadowBoard CreateGameShadowBoard();
}
