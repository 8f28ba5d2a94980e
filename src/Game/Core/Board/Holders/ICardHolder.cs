using Tavrin.Board.Cards;

namespace Tavrin.Board;

/// <summary>
/// A place cards lie in: a column, a foundation or a reserve cell. It decides which cards it takes
/// and which of its cards may be lifted, keeps their order, places and flies arriving cards, and
/// announces each flight's start and end on the bus.
/// </summary>
public interface ICardHolder
{
    /// <summary>The card's position lies in this holder's drop area.</summary>
    bool DoesRectCollideWithCard(Card card);

    bool DoesAcceptCard(Card card);

    /// <summary>Moving this card would take a column's whole run off cards that are not part of it.</summary>
    bool IsStructureBreakerCard(Card card);

    bool IsMoveableCard(Card card);

    void ReceiveCard(Card card, bool isLoadGame);

    void RemoveCard(Card card);

    /// <summary>A tap or drop found no target: the card flies back to its own place here.</summary>
    void TakeBackCard(Card card);

    void ReceiveUndoCard(Card card, bool didBreakStructure);

    Card? GetLastCard();

    void OnCardTouchDown(Card card);

    int CardsAmount();

    int GetRawIndex();

    void ResetCardHolder();

    void StartHintAnimation();

    void CancelHintAnimation();
}
