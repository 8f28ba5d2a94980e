/*
 * Attaches a hint coordinator to the board's object and fills it with wrappers around the board's
 * holders.
 */
using Platform.Drawing;
using ShownHints = global::Tavrin.HintShuffle.HintCoordinator;

namespace Tavrin.Board.Hints;

/// <summary>Puts the hint coordinator on the board's object, seeing the board's holders in board order.</summary>
public static class BoardHints
{
    public static ShownHints AddTo(Board board, SpriteRenderer outline, Action? nothingToShow = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        // Shared by all the wrappers below: separate caches would give one card several hint
        // objects and break comparison by reference.
        var cards = new BoardHintCards();
        var hints = board.Owner.AddBehaviour<ShownHints>();
        hints._tableaus = [.. board.tableaus.Select(t => new BoardHintTableau(t, cards))];
        hints._foundations = [.. board.foundations.Select(f => new BoardHintHolder(f, cards))];
        hints._tavrins = [.. board.tavrins.Select(t => new BoardHintHolder(t, cards))];
        hints.HintIndicator = outline;
        // Without a callback, whatever NothingToShow the coordinator already has stays in place.
        if (nothingToShow is not null) hints.NothingToShow = nothingToShow;
        return hints;
    }
}
