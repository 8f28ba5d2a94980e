using System.Numerics;

namespace Tavrin.Board.Cards;

/// <summary>The touchable box of a card, in the card's local units: centre offset and size.</summary>
public sealed class CardHitBox
{
    public bool Enabled { get; set; }

    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; }

    public bool Contains(Vector2 local)
    {
        if (!Enabled) return false;
        var d = local - Offset;
        return MathF.Abs(d.X) <= Size.X / 2 && MathF.Abs(d.Y) <= Size.Y / 2;
    }
}
