using Platform.Scenes;
using Tavrin.Board.Cards;
using Tavrin.Board.Engine;
using Tavrin.Board.Rules;

namespace Tavrin.Board;

/// <summary>
/// A pile built up by suit from ace to king. Only its top two cards are shown (a flying card must
/// never reveal an empty pile beneath it) and only its top card may be lifted.
/// </summary>
public sealed class Foundation : CardHolderBase
{
    private readonly List<Card> cards = [];

    /// <summary>Shown while the pile holds fewer than two cards; set in the scene.</summary>
    internal SceneObject? emptyPicture;

    public static bool IsNextCard(Card card, Card lastCard) => MoveRules.IsNextFoundationCard(card.Model, lastCard.Model);

    public static bool IsCardAce(Card card) => card.GetRankType() == RankType.Ace;

    public IReadOnlyList<Card> GetCards() => cards;

    public override bool DoesRectCollideWithCard(Card card) => WithinOneCard(card.Owner.WorldPosition, Owner.WorldPosition);

    public override bool DoesAcceptCard(Card card) =>
        MoveRules.FoundationAccepts(GetLastCard()?.Model, card.Model, card.followingCard is not null);

    public override void ReceiveCard(Card card, bool isLoadGame)
    {
        card.Holder?.RemoveCard(card);
        card.Holder = this;
        GetLastCard()?.SetInputCapacity(InputCapacity.None, 0);
        card.Owner.SetParent(Owner);
        cards.Add(card);
        if (isLoadGame) Place(card, Owner.WorldPosition, cards.Count);
        else Fly(card, Owner.WorldPosition, cards.Count);
        if (cards.Count > 2) cards[^3].Owner.SetActive(false);
        if (cards.Count == 2) emptyPicture?.SetActive(false);
    }

    public override void RemoveCard(Card card)
    {
        if (!cards.Remove(card)) return;
        GetLastCard()?.SetInputCapacity(InputCapacity.Full, 0);
        if (cards.Count == 1) emptyPicture?.SetActive(true);
        else if (cards.Count > 1) cards[^2].Owner.SetActive(true);
    }

    public override void TakeBackCard(Card card) => Fly(card, Owner.WorldPosition, cards.Count);

    public override Card? GetLastCard() => cards.Count == 0 ? null : cards[^1];

    public override int CardsAmount() => cards.Count;

    public override void ResetCardHolder()
    {
        cards.Clear();
        emptyPicture?.SetActive(true);
    }

    public override void PlaceCardsAtOnce()
    {
        foreach (var card in cards) card.Owner.WorldPosition = Owner.WorldPosition;
    }

    /// <summary>The win animation flings every card: all of them and the picture are shown first.</summary>
    public void ActivateAllContent()
    {
        emptyPicture?.SetActive(true);
        foreach (var card in cards) card.Owner.SetActive(true);
    }

    public GameShadowFoundation GetShadowPresentation() => new() { foundation = cards.Select(c => c.GetRawIndex()).ToList() };

    public void StartFromShadowPresentation(IReadOnlyList<int> indexes, IReadOnlyList<Card> handedOut)
    {
        for (var i = 0; i < indexes.Count; i++)
        {
            handedOut[i].UpdateWithRawIndex(indexes[i]);
            handedOut[i].SetInputCapacity(InputCapacity.Full, 0);
            ReceiveCard(handedOut[i], true);
        }
    }
}
