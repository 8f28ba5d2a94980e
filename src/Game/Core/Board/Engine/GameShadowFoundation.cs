namespace Tavrin.Board.Engine;

public sealed class GameShadowFoundation
{
    /// <summary>The pile's raw indices, the ace first.</summary>
    public List<int> foundation = [];
}
