using System.Numerics;
using Platform.Drawing;

namespace Platform.Tweening;

/// <summary>Opacity and tint of sprites and of anything else drawn with them. A destroyed sprite is no longer written.</summary>
internal static class DrawProperties
{
    internal static readonly TweenProperty SpriteAlpha = new SpriteAlphaValue();
    internal static readonly TweenProperty SpriteColor = new SpriteColorValue();
    internal static readonly TweenProperty Alpha = new AlphaValue();
    internal static readonly TweenProperty Color = new ColorValue();

    internal static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static SpriteRenderer? Writable(TweenNode node)
    {
        var sprite = (SpriteRenderer)node.Target!;
        return sprite.IsDestroyed ? null : sprite;
    }

    private sealed class SpriteAlphaValue : TweenProperty
    {
        internal override TweenChannel Channel => TweenChannel.Alpha;

        internal override Vector4 Read(TweenNode node) => new(((SpriteRenderer)node.Target!).Color.A, 0f, 0f, 0f);

        internal override void Write(TweenNode node, Vector4 value)
        {
            if (Writable(node) is { } sprite)
                sprite.Color = sprite.Color.WithAlpha(value.X);
        }
    }

    private sealed class SpriteColorValue : TweenProperty
    {
        internal override TweenChannel Channel => TweenChannel.Color;

        internal override Vector4 Read(TweenNode node) => ToVector(((SpriteRenderer)node.Target!).Color);

        internal override void Write(TweenNode node, Vector4 value)
        {
            if (Writable(node) is { } sprite)
                sprite.Color = ToColor(value);
        }
    }

    private sealed class AlphaValue : TweenProperty
    {
        internal override TweenChannel Channel => TweenChannel.Alpha;

        internal override Vector4 Read(TweenNode node) => new(((IAlphaTarget)node.Target!).Alpha, 0f, 0f, 0f);

        internal override void Write(TweenNode node, Vector4 value) => ((IAlphaTarget)node.Target!).Alpha = value.X;
    }

    private sealed class ColorValue : TweenProperty
    {
        internal override TweenChannel Channel => TweenChannel.Color;

        internal override Vector4 Read(TweenNode node) => ToVector(((IColorTarget)node.Target!).Color);

        internal override void Write(TweenNode node, Vector4 value) => ((IColorTarget)node.Target!).Color = ToColor(value);
    }
}
