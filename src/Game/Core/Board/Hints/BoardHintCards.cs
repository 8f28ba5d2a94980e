using Tavrin.Board.Cards;

namespace Tavrin.Board.Hints;

/// <summary>The hint face of each card of one board, made once per card.</summary>
public sealed class BoardHintCards
{
    private readonly Dictionary<Card, BoardHintCard> cards = [];

    public BoardHintCard? Of(Card? card)
    {
        if (card is null) return null;
        if (!cards.TryGetValue(card, out var hintCard)) cards[card] = hintCard = new BoardHintCard(card, this);
        return hintCard;
    }
}
