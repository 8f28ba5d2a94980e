/*
 * Packs caller values into the Vector4 that TweenNode interpolates and unpacks them for the
 * setter. Each nested type takes its delegates from the node passed in, so one shared instance
 * serves many tweens. Channel stays None here, so these nodes claim nothing and two tweens on one
 * setter both write.
 */
using System.Numerics;

namespace Platform.Tweening;

/// <summary>Properties reached through caller-given getters and setters (UI sizes, counters, anything without a target type).</summary>
internal static class ValueProperties
{
    internal static readonly TweenProperty None = new NoValue();
    internal static readonly TweenProperty Float = new FloatValue();
    internal static readonly TweenProperty Int = new IntValue();
    /// <summary>
    /// Inside this class the bare names Vector2 and Vector3 mean these fields, so the code below
    /// spells out System.Numerics for the types.
    /// </summary>
    internal static readonly TweenProperty Vector2 = new Vector2Value();
    internal static readonly TweenProperty Vector3 = new Vector3Value();

    // Delayed calls: only time passes.
    private sealed class NoValue : TweenProperty
    {
        internal override Vector4 Read(TweenNode node) => default;

        internal override void Write(TweenNode node, Vector4 value)
        {
        }
    }

    private sealed class FloatValue : TweenProperty
    {
        internal override Vector4 Read(TweenNode node) => new(((Func<float>)node.Getter!)(), 0f, 0f, 0f);

        internal override void Write(TweenNode node, Vector4 value) => ((Action<float>)node.Setter!)(value.X);
    }

    private sealed class IntValue : TweenProperty
    {
        /// <summary>
        /// Does not call the getter, so a node without HasFrom would count from 0.
        /// </summary>
        internal override Vector4 Read(TweenNode node) => default;

        /// <summary>
        /// Midpoints go away from zero: 2.5 writes 3 and -2.5 writes -3, where default rounding
        /// gives 2 and -2.
        /// </summary>
        internal override void Write(TweenNode node, Vector4 value) =>
            ((Action<int>)node.Setter!)((int)MathF.Round(value.X, MidpointRounding.AwayFromZero));
    }

    private sealed class Vector2Value : TweenProperty
    {
        internal override Vector4 Read(TweenNode node)
        {
            var v = ((Func<System.Numerics.Vector2>)node.Getter!)();
            return new(v.X, v.Y, 0f, 0f);
        }

        internal override void Write(TweenNode node, Vector4 value) =>
            ((Action<System.Numerics.Vector2>)node.Setter!)(new(value.X, value.Y));
    }

    private sealed class Vector3Value : TweenProperty
    {
        internal override Vector4 Read(TweenNode node) => new(((Func<System.Numerics.Vector3>)node.Getter!)(), 0f);

        internal override void Write(TweenNode node, Vector4 value) =>
            ((Action<System.Numerics.Vector3>)node.Setter!)(new(value.X, value.Y, value.Z));
    }
}
