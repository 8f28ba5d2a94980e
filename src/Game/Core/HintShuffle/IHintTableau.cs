using System.Numerics;

namespace Tavrin.HintShuffle;

/// <summary>What hints need of a column besides the holder's questions.</summary>
public interface IHintTableau : IHintHolder
{
    /// <summary>Walking the run from its head, the first card from which the rest can be moved; none when there is none.</summary>
    IHintCard? GetLastMovableCard();

    /// <summary>The head of the column's run, or none.</summary>
    IHintCard? getActiveCards();

    /// <summary>Where the card would rest as the column's next card.</summary>
    Vector3 GetNextCardPositionForCard(IHintCard card);
}
