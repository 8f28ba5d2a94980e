/*
 * Answers hint queries about a column by passing them to the tableau and wrapping the cards it
 * returns through the shared BoardHintCards.
 */
using System.Numerics;
using Tavrin.HintShuffle;

namespace Tavrin.Board.Hints;

/// <summary>A column as the hints see it.</summary>
public sealed class BoardHintTableau : BoardHintHolder, IHintTableau
{
    private readonly Tableau tableau;

    public BoardHintTableau(Tableau tableau, BoardHintCards cards)
        : base(tableau, cards) => this.tableau = tableau;

    public IHintCard? GetLastMovableCard() => Cards.Of(tableau.GetLastMovableCard());

    public IHintCard? getActiveCards() => Cards.Of(tableau.getActiveCards());

    /// <summary>
    /// A null or foreign card throws here, whereas DoesAcceptCard merely answers false for it.
    /// </summary>
    public Vector3 GetNextCardPositionForCard(IHintCard card) => card is BoardHintCard c
        ? tableau.GetNextCardPositionForCard(c.Card)
        : throw new ArgumentException($"'{card?.Owner.Name}' is not a card of this board.", nameof(card));
}
