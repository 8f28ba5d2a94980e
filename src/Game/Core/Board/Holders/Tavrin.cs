/*
 * Keeps at most one card and tells the board whether a tapped or dropped card may land here. Moves
 * and restores both go through ReceiveCard, which detaches the card from its old holder, stores
 * it, then flies it here or, on a load, places it at once.
 */
using Tavrin.Board.Cards;
using Tavrin.Board.Engine;
using Tavrin.Board.Rules;

namespace Tavrin.Board;

/// <summary>A reserve cell: holds one single card.</summary>
public sealed class Tavrin : CardHolderBase
{
    private Card? _card;

    public override bool DoesRectCollideWithCard(Card card) => WithinOneCard(card.Owner.WorldPosition, Owner.WorldPosition);

    public override bool DoesAcceptCard(Card card) => MoveRules.TavrinAccepts(_card is not null, card.followingCard is not null);

    public override void ReceiveCard(Card card, bool isLoadGame)
    {
        // Must run before _card is set: if the card is already in this cell, RemoveCard clears the
        // field.
        card.Holder?.RemoveCard(card);
        card.Holder = this;
        _card = card;
        card.Owner.SetParent(Owner);
        if (isLoadGame) Place(card, Owner.WorldPosition, 0);
        else Fly(card, Owner.WorldPosition, 0);
    }

    public override void RemoveCard(Card card)
    {
        if (_card == card) _card = null;
    }

    public override void TakeBackCard(Card card) => Fly(card, Owner.WorldPosition, 0);

    public override Card? GetLastCard() => _card;

    public override int CardsAmount() => _card is null ? 0 : 1;

    public override void ResetCardHolder() => _card = null;

    public override void PlaceCardsAtOnce()
    {
        if (_card is not null) _card.Owner.WorldPosition = Owner.WorldPosition;
    }

    public GameShadowTavrin GetShadowPresentation() => new() { tavrin = _card is null ? [] : [_card.GetRawIndex()] };

    public void StartFromShadowPresentation(IReadOnlyList<int> indexes, IReadOnlyList<Card> handedOut)
    {
        // Lists are matched by position, so handedOut needs at least as many cards as indexes; an
        // empty list leaves the cell unchanged.
        for (var i = 0; i < indexes.Count; i++)
        {
            handedOut[i].UpdateWithRawIndex(indexes[i]);
            handedOut[i].SetInputCapacity(InputCapacity.Full, 0);
            ReceiveCard(handedOut[i], true);
        }
    }
}
