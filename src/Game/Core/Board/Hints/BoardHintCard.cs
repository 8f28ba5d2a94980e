using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;
using Tavrin.Board.Cards;
using Tavrin.HintShuffle;

namespace Tavrin.Board.Hints;

/// <summary>A board card as the hints see it; one per card, so hints can compare cards by reference.</summary>
public sealed class BoardHintCard : IHintCard
{
    private readonly BoardHintCards all;

    internal BoardHintCard(Card card, BoardHintCards all)
    {
        Card = card;
        this.all = all;
    }

    public Card Card { get; }

    public SceneObject Owner => Card.Owner;

    public SpriteRenderer Face => Card.View._background;

    public IHintCard? FollowingCard => all.Of(Card.followingCard);

    public int GetRawIndex() => Card.GetRawIndex();

    public Vector3 GetTransformIncludingFollowingCards() => Card.GetTransformIncludingFollowingCards();

    public Vector2 GetSize() => Card.GetSize();

    public float GetDistanceBetweenFirstAndLast() => Card.GetDistanceBetweenFirstAndLast();
}
