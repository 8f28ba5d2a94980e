using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;

namespace Tavrin.HintShuffle;

/// <summary>What hints need of a board card: its identity, its run and the geometry of that run.</summary>
public interface IHintCard
{
    SceneObject Owner { get; }

    /// <summary>The face renderer; the hint copy draws the same sprite.</summary>
    SpriteRenderer Face { get; }

    /// <summary>The card lying on this one in a column's run, or none.</summary>
    IHintCard? FollowingCard { get; }

    int GetRawIndex();

    /// <summary>This card's x, midway between this card's y and the run's last card's y.</summary>
    Vector3 GetTransformIncludingFollowingCards();

    /// <summary>Card width by the height the run from this card down covers.</summary>
    Vector2 GetSize();

    /// <summary>The run's last card's y minus this card's y.</summary>
    float GetDistanceBetweenFirstAndLast();
}
