/*
 * Pairs a card with the one place it should move to, and works out where a moving copy of it
 * should end. Each constructor sets a single target and rejects null.
 */
using System.Numerics;

namespace Tavrin.HintShuffle;

/// <summary>One suggested move: a card (the head of the run that moves) and exactly one target.</summary>
public sealed class Hint
{
    public Hint(IHintCard card, IHintTableau toTableau)
    {
        Card = card ?? throw new ArgumentNullException(nameof(card));
        ToTableau = toTableau ?? throw new ArgumentNullException(nameof(toTableau));
    }

    public Hint(IHintCard card, IHintHolder toFoundation)
    {
        Card = card ?? throw new ArgumentNullException(nameof(card));
        ToFoundation = toFoundation ?? throw new ArgumentNullException(nameof(toFoundation));
    }

    public IHintCard Card { get; }

    public IHintTableau? ToTableau { get; }

    public IHintHolder? ToFoundation { get; }

    /// <summary>
    /// Only x and y are returned, so the caller keeps its own depth. A column gives its next free
    /// slot, while a foundation gives its own position.
    /// </summary>
    public Vector2 GetTargetPosition()
    {
        if (ToTableau is not null)
        {
            var slot = ToTableau.GetNextCardPositionForCard(Card);
            return new Vector2(slot.X, slot.Y);
        }

        if (ToFoundation is not null)
        {
            var position = ToFoundation.Owner.WorldPosition;
            return new Vector2(position.X, position.Y);
        }

        return Vector2.Zero;
    }
}
