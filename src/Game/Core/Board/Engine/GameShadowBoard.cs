namespace Tavrin.Board.Engine;

/// <summary>The board's layout as raw indices, holders in the board's list order; the saved game's snapshot.</summary>
public sealed class GameShadowBoard
{
    public List<GameShadowFoundation> foundations = [];
    public List<GameShadowTavrin> tavrins = [];
    public List<GameShadowTableau> tableaus = [];
}
