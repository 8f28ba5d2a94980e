using System.Drawing;
using System.Numerics;

namespace Platform.Drawing;

/// <summary>A named region of a texture, with how many pixels make one world unit and the pivot (0..1 from the top left) it is placed by.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectangleF region, float pixelsPerUnit, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "A sprite needs a positive number of pixels per unit.");
        Name = name;
        Texture = texture;
        Region = region;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>The whole texture as one sprite.</summary>
    public static Sprite Whole(string name, Texture texture, float pixelsPerUnit) =>
        new(name, texture, new RectangleF(0, 0, texture.Width, texture.Height), pixelsPerUnit);

    public string Name { get; }

    public Texture Texture { get; }

    public RectangleF Region { get; }

    public float PixelsPerUnit { get; }

    public Vector2 Pivot { get; }

    /// <summary>The size in world units when drawn at scale 1.</summary>
    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);
}
