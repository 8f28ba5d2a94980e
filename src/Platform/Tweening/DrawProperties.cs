using System.Numerics;
using Platform.Drawing;

namespace Platform.Tweening;

/// <summary>Opacity and tint of sprites, and of anything else drawn with them.</summary>
internal static class DrawProperties
{
    internal static readonly TweenProperty SpriteAlpha = new TargetProperty<SpriteRenderer>(
        TweenChannel.Alpha, static s => new(s.Color.A, 0f, 0f, 0f), static (s, v) => s.Color = s.Color.WithAlpha(v.X), Gone);

    internal static readonly TweenProperty SpriteColor = new TargetProperty<SpriteRenderer>(
        TweenChannel.Color, static s => ToVector(s.Color), static (s, v) => s.Color = ToColor(v), Gone);

    internal static readonly TweenProperty Alpha = new TargetProperty<IAlphaTarget>(
        TweenChannel.Alpha, static t => new(t.Alpha, 0f, 0f, 0f), static (t, v) => t.Alpha = v.X);

    internal static readonly TweenProperty Color = new TargetProperty<IColorTarget>(
        TweenChannel.Color, static t => ToVector(t.Color), static (t, v) => t.Color = ToColor(v));

    internal static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static bool Gone(SpriteRenderer sprite) => sprite.IsDestroyed;
}
