using System.Drawing;
using System.Numerics;
using Platform.Drawing;
using Platform.UI.Rects;
using Platform.UI.Rendering;
using Color = Platform.Drawing.Color;
using Rect = Platform.UI.Rects.Rect;

namespace Platform.UI.Widgets;

/// <summary>
/// A sprite in the rectangle, tinted by <see cref="Graphic.Color"/>; without a sprite a plain box
/// (rounded by <see cref="CornerRadius"/>). Sliced images keep <see cref="Border"/> (sprite pixels:
/// left, bottom, right, top) at their size, one canvas unit a sprite pixel.
/// </summary>
public sealed class Image : Graphic
{
    private float cornerRadius;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public Vector4 Border { get; set; }

    /// <summary>Corner radius of an image without a sprite, in canvas units.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A corner radius cannot be negative.");
    }

    /// <summary>The sprite's own size in pixels, as canvas units; zero without a sprite.</summary>
    public Vector2 NativeSize => Sprite is { } s ? new Vector2(s.Region.Width, s.Region.Height) : Vector2.Zero;

    /// <summary>Sizes the rectangle (keeping its anchors) to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        RectTransform.SetSizeWithCurrentAnchors(Axis.Horizontal, NativeSize.X);
        RectTransform.SetSizeWithCurrentAnchors(Axis.Vertical, NativeSize.Y);
    }

    protected internal override void Draw(UiPainter painter, float alpha)
    {
        var color = Color.WithAlpha(Color.A * alpha);
        var world = RectTransform.WorldRect;
        if (Sprite is not { } sprite)
        {
            var scale = RectTransform.WorldScale.Y;
            if (cornerRadius > 0) painter.FillRoundedRectangle(world, cornerRadius * scale, color);
            else painter.FillRectangle(world, color);
            return;
        }

        if (Type == ImageType.Simple || Border == Vector4.Zero)
        {
            painter.DrawTexture(sprite.Texture, sprite.Region, world, color);
            return;
        }

        DrawSliced(painter, sprite, world, color);
    }

    private void DrawSliced(UiPainter painter, Sprite sprite, Rect world, Color color)
    {
        var s = RectTransform.WorldScale;
        var r = sprite.Region;
        // Borders shrink together when the rectangle is smaller than both of them.
        var fitX = Math.Min(1f, world.Width / Math.Max(1e-3f, (Border.X + Border.Z) * s.X));
        var fitY = Math.Min(1f, world.Height / Math.Max(1e-3f, (Border.Y + Border.W) * s.Y));
        Span<float> xs = [world.X, world.X + Border.X * s.X * fitX, world.XMax - Border.Z * s.X * fitX, world.XMax];
        Span<float> ys = [world.Y, world.Y + Border.Y * s.Y * fitY, world.YMax - Border.W * s.Y * fitY, world.YMax];
        // Texture rows run top down, so the bottom border is at the region's far end.
        Span<float> us = [r.X, r.X + Border.X, r.Right - Border.Z, r.Right];
        Span<float> vs = [r.Bottom, r.Bottom - Border.Y, r.Top + Border.W, r.Top];
        for (var col = 0; col < 3; col++)
        {
            for (var row = 0; row < 3; row++)
            {
                var target = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                var source = new RectangleF(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
                painter.DrawTexture(sprite.Texture, source, target, color);
            }
        }
    }
}
