using Game.Tests.Board;
using Tavrin.Board.Cards;
using Tavrin.Board.Engine;
using GameBoard = Tavrin.Board.Board;

namespace Game.Tests.Play;

/// <summary>
/// A board written as text, for readable tests:
/// <code>
/// F: AS 2S | AH | - | -        foundations, bottom card first
/// R: 5C | - | - | -            reserve cells
/// 1: KH QS / JD 10C            column 1: cards below the run / the run, head first
/// </code>
/// Columns not written are empty; every card not written lies at the bottom of column 8, below what it lists.
/// </summary>
internal static class BoardText
{
    public static GameShadowBoard Parse(string text)
    {
        var board = new GameShadowBoard();
        for (var i = 0; i < 4; i++) board.foundations.Add(new GameShadowFoundation());
        for (var i = 0; i < 4; i++) board.tavrins.Add(new GameShadowTavrin());
        for (var i = 0; i < 8; i++) board.tableaus.Add(new GameShadowTableau());
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var colon = line.IndexOf(':');
            var head = line[..colon].Trim();
            var body = line[(colon + 1)..];
            if (head == "F")
            {
                Piles(body, (i, cards) => board.foundations[i].foundation = cards);
            }
            else if (head == "R")
            {
                Piles(body, (i, cards) => board.tavrins[i].tavrin = cards);
            }
            else
            {
                var column = board.tableaus[int.Parse(head) - 1];
                var parts = body.Split('/');
                column.closeCards = Names(parts.Length > 1 ? parts[0] : string.Empty);
                column.openCards = Names(parts[^1]);
            }
        }

        var listed = board.foundations.SelectMany(f => f.foundation)
            .Concat(board.tavrins.SelectMany(t => t.tavrin))
            .Concat(board.tableaus.SelectMany(t => t.closeCards.Concat(t.openCards)))
            .ToHashSet();
        var rest = Enumerable.Range(1, 52).Where(c => !listed.Contains(c)).ToList();
        var last = board.tableaus[^1];
        last.closeCards.InsertRange(0, rest);
        if (last.openCards.Count == 0 && last.closeCards.Count > 0)
        {
            last.openCards.Add(last.closeCards[^1]);
            last.closeCards.RemoveAt(last.closeCards.Count - 1);
        }

        return board;
    }

    /// <summary>The live board in the same form; every column written, "-" for an empty one.</summary>
    public static string Describe(GameBoard board)
    {
        var lines = new List<string>
        {
            "F: " + string.Join(" | ", board.foundations.Select(f => Pile(f.GetCards()))),
            "R: " + string.Join(" | ", board.tavrins.Select(t => Pile(t.GetLastCard() is { } c ? [c] : []))),
        };
        for (var i = 0; i < board.tableaus.Count; i++)
        {
            var t = board.tableaus[i];
            var below = string.Join(' ', t.getInactiveCards().Select(Name));
            var run = Pile(t.Run().ToList());
            lines.Add($"{i + 1}: " + (below.Length > 0 ? below + " / " + run : run));
        }

        return string.Join('\n', lines);
    }

    /// <summary>One column's line of <see cref="Describe"/>.</summary>
    public static string Column(GameBoard board, int number) => Describe(board).Split('\n')[number + 1];

    public static string Name(Card card) => Name(card.GetRawIndex());

    public static string Name(int rawIndex)
    {
        string[] ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];
        return ranks[(rawIndex - 1) % 13] + "SCHD"[(rawIndex - 1) / 13];
    }

    private static string Pile(IReadOnlyList<Card> cards) => cards.Count == 0 ? "-" : string.Join(' ', cards.Select(Name));

    private static void Piles(string body, Action<int, List<int>> set)
    {
        var piles = body.Split('|');
        for (var i = 0; i < piles.Length; i++) set(i, Names(piles[i]));
    }

    private static List<int> Names(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(n => n != "-").Select(Cards.RawIndex).ToList();
}
