using Tavrin.Board.Engine;

namespace Game.Tests.Board;

/// <summary>Board snapshots for tests.</summary>
internal static class Shadow
{
    /// <summary>A freshly dealt layout: card k goes to column k mod 8; each column's last card is its run.</summary>
    public static GameShadowBoard Deal(IReadOnlyList<int> deck)
    {
        var board = new GameShadowBoard();
        for (var i = 0; i < 4; i++) board.foundations.Add(new GameShadowFoundation());
        for (var i = 0; i < 4; i++) board.tavrins.Add(new GameShadowTavrin());
        for (var column = 0; column < 8; column++)
        {
            var cards = deck.Where((_, k) => k % 8 == column).ToList();
            board.tableaus.Add(new GameShadowTableau { closeCards = cards[..^1], openCards = [cards[^1]] });
        }

        return board;
    }

    /// <summary>Moves the last card of a column to a foundation, as a layout the board would report afterwards.</summary>
    public static GameShadowBoard MoveToFoundation(GameShadowBoard board, int column, int foundation)
    {
        var result = Copy(board);
        var t = result.tableaus[column];
        var card = t.openCards[^1];
        t.openCards.RemoveAt(t.openCards.Count - 1);
        if (t.openCards.Count == 0 && t.closeCards.Count > 0)
        {
            t.openCards.Add(t.closeCards[^1]);
            t.closeCards.RemoveAt(t.closeCards.Count - 1);
        }

        result.foundations[foundation].foundation.Add(card);
        return result;
    }

    public static GameShadowBoard Copy(GameShadowBoard board) => new()
    {
        foundations = board.foundations.Select(f => new GameShadowFoundation { foundation = [.. f.foundation] }).ToList(),
        tavrins = board.tavrins.Select(t => new GameShadowTavrin { tavrin = [.. t.tavrin] }).ToList(),
        tableaus = board.tableaus.Select(t => new GameShadowTableau { closeCards = [.. t.closeCards], openCards = [.. t.openCards] }).ToList(),
    };
}
