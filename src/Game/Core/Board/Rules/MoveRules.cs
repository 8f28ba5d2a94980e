using Tavrin.Board.Cards;

namespace Tavrin.Board.Rules;

/// <summary>
/// Which card may go where, on card values alone: what the columns, foundations and reserve cells
/// ask when a card is offered, and how long a run may be lifted. Free of scene objects so that the
/// rules test and measure headless.
/// </summary>
public static class MoveRules
{
    /// <summary>A column's next card: one rank below its last card and of the other colour; nothing goes on an ace.</summary>
    public static bool IsNextTableauCard(CardModel card, CardModel lastCard) =>
        lastCard.Rank == card.Rank + 1 && lastCard.Rank != RankType.Ace && lastCard.Color != card.Color;

    /// <summary>A foundation's next card: one rank above its top card, same suit; nothing goes on a king.</summary>
    public static bool IsNextFoundationCard(CardModel card, CardModel lastCard) =>
        card.Rank - lastCard.Rank == 1 && lastCard.Rank != RankType.King && card.Suit == lastCard.Suit;

    /// <summary>A column takes anything while it has no run, else only the next card of its run's last card.</summary>
    public static bool TableauAccepts(CardModel? lastRunCard, CardModel card) =>
        lastRunCard is null || IsNextTableauCard(card, lastRunCard);

    /// <summary>A foundation takes single cards only: an ace when empty, else the next card of its suit.</summary>
    public static bool FoundationAccepts(CardModel? topCard, CardModel card, bool cardHasFollowingCard) =>
        !cardHasFollowingCard && (topCard is null ? card.Rank == RankType.Ace : IsNextFoundationCard(card, topCard));

    /// <summary>A reserve cell takes one single card while it is empty.</summary>
    public static bool TavrinAccepts(bool cellHoldsCard, bool cardHasFollowingCard) => !cellHoldsCard && !cardHasFollowingCard;

    /// <summary>
    /// The longest run that may be lifted: (1 + empty reserve cells) doubled for every empty column,
    /// the one the run is dropped into included.
    /// </summary>
    public static int AllowedMoveableCardAmount(int emptyReserveCells, int emptyColumns)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(emptyReserveCells);
        ArgumentOutOfRangeException.ThrowIfNegative(emptyColumns);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(emptyColumns, 16);
        return (1 + emptyReserveCells) << emptyColumns;
    }

    /// <summary>A column card may be lifted when it and the cards following it number at most the allowed amount.</summary>
    public static bool IsMoveableRun(int followingCardCount, int allowedAmount) => followingCardCount < allowedAmount;
}
