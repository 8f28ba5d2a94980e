/*
 * Lets fades and tints run through the tween machinery, which passes values as Vector4: each
 * property casts the node's target to its interface and copies the value in or out. The instances
 * keep no state, so one of each can serve many tweens.
 */
using System.Numerics;

namespace Platform.Tweening;

/// <summary>Opacity and tint of drawn things.</summary>
internal static class DrawProperties
{
    internal static readonly TweenProperty Alpha = new AlphaValue();
    internal static readonly TweenProperty Color = new ColorValue();

    private sealed class AlphaValue : TweenProperty
    {
        internal override TweenChannel Channel => TweenChannel.Alpha;

        internal override Vector4 Read(TweenNode node) => new(((IAlphaTarget)node.Target!).Alpha, 0f, 0f, 0f);

        internal override void Write(TweenNode node, Vector4 value) => ((IAlphaTarget)node.Target!).Alpha = value.X;
    }

    private sealed class ColorValue : TweenProperty
    {
        internal override TweenChannel Channel => TweenChannel.Color;

        internal override Vector4 Read(TweenNode node) => ((IColorTarget)node.Target!).Color;

        internal override void Write(TweenNode node, Vector4 value) => ((IColorTarget)node.Target!).Color = value;
    }
}
