namespace Tavrin.Board.Engine;

/// <summary>Whether a stored snapshot and history can be laid out on the board: a start must never fail on them.</summary>
internal static class SavedGameCheck
{
    public const int FoundationCount = 4;
    public const int TavrinCount = 4;
    public const int TableauCount = 8;

    /// <summary>What makes the saved game unusable, or none when it can be restored.</summary>
    public static string? FindProblem(GameShadowBoard? board, GameActionList? history)
    {
        if (board is null) return "the board snapshot is missing or unreadable";
        if (history is null) return "the move history is missing or unreadable";
        if (board.foundations.Count > FoundationCount || board.tavrins.Count > TavrinCount || board.tableaus.Count > TableauCount)
            return $"the snapshot lists {board.foundations.Count} foundations, {board.tavrins.Count} reserve cells and {board.tableaus.Count} columns";
        if (board.tavrins.FirstOrDefault(t => t.tavrin.Count > 1) is { } full)
            return $"a reserve cell holds {full.tavrin.Count} cards";

        var cards = board.foundations.SelectMany(f => f.foundation)
            .Concat(board.tableaus.SelectMany(t => t.closeCards.Concat(t.openCards)))
            .Concat(board.tavrins.SelectMany(t => t.tavrin))
            .ToList();
        if (cards.Count != 52 || cards.Distinct().Count() != 52 || cards.Any(c => c is < 1 or > 52))
            return $"the snapshot does not list each of the 52 cards once ({cards.Count} entries)";
        if (history.gameActions.FirstOrDefault(a => a.CardRawIndex is < 1 or > 52) is { } bad)
            return $"a move names card {bad.CardRawIndex}";
        return null;
    }
}
