namespace Tavrin.Board.Engine;

public sealed class GameShadowTableau
{
    /// <summary>The cards below the run, bottom first.</summary>
    public List<int> closeCards = [];

    /// <summary>The run, its head (highest card) first.</summary>
    public List<int> openCards = [];
}
