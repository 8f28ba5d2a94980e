using System.Numerics;
using Platform.Scenes;

namespace Platform.Drawing;

/// <summary>
/// Draws a sprite at its object's place. Sprites are drawn by sorting layer, then by sorting order
/// (higher on top); ties keep hierarchy order.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    internal override CountedKind Counted => CountedKind.Sprite;

    public const string DefaultLayer = "Default";

    private string sortingLayer = DefaultLayer;
    private Sprite? sprite;
    private int sortingOrder;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            // Only a sprite coming or going changes what is drawn in which order.
            if ((sprite is null) != (value is null)) DrawOrderChanged();
            sprite = value;
        }
    }

    /// <summary>Tint and alpha multiplied into the sprite.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Size in world units before the object's scale; null for the sprite's own size.</summary>
    public Vector2? Size { get; set; }

    public string SortingLayer
    {
        get => sortingLayer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!string.Equals(sortingLayer, value, StringComparison.Ordinal)) DrawOrderChanged();
            sortingLayer = value;
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder != value) DrawOrderChanged();
            sortingOrder = value;
        }
    }

    /// <summary>The size drawn, in world units before the object's scale.</summary>
    public Vector2 DrawSize => Size ?? Sprite?.WorldSize ?? Vector2.Zero;

    // A renderer not yet on an object has no scene to tell: attaching it tells the scene anyway.
    private void DrawOrderChanged()
    {
        if (Owner is not null) Owner.Scene.DrawOrderChanged();
    }
}
