namespace Tavrin.Board.Engine;

public sealed class GameShadowTavrin
{
    /// <summary>The reserve cell's card, or empty.</summary>
    public List<int> tavrin = [];
}
