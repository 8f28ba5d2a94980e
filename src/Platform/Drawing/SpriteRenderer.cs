using System.Numerics;
using Platform.Scenes;

namespace Platform.Drawing;

/// <summary>
/// Draws a sprite at its object's place. Sprites are drawn by sorting layer, then by sorting order
/// (higher on top); ties keep hierarchy order.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    public const string DefaultLayer = "Default";

    private string sortingLayer = DefaultLayer;

    public Sprite? Sprite { get; set; }

    /// <summary>Tint and alpha multiplied into the sprite.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Size in world units before the object's scale; null for the sprite's own size.</summary>
    public Vector2? Size { get; set; }

    public string SortingLayer
    {
        get => sortingLayer;
        set => sortingLayer = value ?? throw new ArgumentNullException(nameof(value));
    }

    public int SortingOrder { get; set; }

    /// <summary>The size drawn, in world units before the object's scale.</summary>
    public Vector2 DrawSize => Size ?? Sprite?.WorldSize ?? Vector2.Zero;
}
