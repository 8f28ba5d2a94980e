/*
 * Connects tweens to a scene object's position, scale and angle, carrying each value as a Vector4.
 * Reads go straight to the object, while writes first pass through Writable, which turns a
 * destroyed object into a skipped write. The property objects hold no state and take their target
 * from the node.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.Tweening;

/// <summary>Transform properties of scene objects. A destroyed object is no longer written; its tween still runs out its time.</summary>
internal static class SceneProperties
{
    internal static readonly TweenProperty WorldPosition = new WorldPositionValue();
    internal static readonly TweenProperty LocalPosition = new LocalPositionValue();
    internal static readonly TweenProperty Scale = new ScaleValue();
    internal static readonly TweenProperty Angle = new AngleValue();

    /// <summary>
    /// Null means skip the write. The cast relies on the node having been made with a SceneObject
    /// target, as the engine's typed methods do.
    /// </summary>
    private static SceneObject? Writable(TweenNode node)
    {
        var obj = (SceneObject)node.Target!;
        return obj.IsDestroyed ? null : obj;
    }

    /// <summary>
    /// Drops W, which Read fills with 0 only to make up the four components.
    /// </summary>
    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private sealed class WorldPositionValue : TweenProperty
    {
        internal override TweenChannel Channel => TweenChannel.Position;

        internal override Vector4 Read(TweenNode node) => new(((SceneObject)node.Target!).WorldPosition, 0f);

        internal override void Write(TweenNode node, Vector4 value)
        {
            if (Writable(node) is { } obj)
                obj.WorldPosition = Xyz(value);
        }
    }

    private sealed class LocalPositionValue : TweenProperty
    {
        internal override TweenChannel Channel => TweenChannel.Position;

        internal override Vector4 Read(TweenNode node) => new(((SceneObject)node.Target!).LocalPosition, 0f);

        internal override void Write(TweenNode node, Vector4 value)
        {
            if (Writable(node) is { } obj)
                obj.LocalPosition = Xyz(value);
        }
    }

    private sealed class ScaleValue : TweenProperty
    {
        internal override TweenChannel Channel => TweenChannel.Scale;

        internal override Vector4 Read(TweenNode node) => new(((SceneObject)node.Target!).LocalScale, 0f);

        internal override void Write(TweenNode node, Vector4 value)
        {
            if (Writable(node) is { } obj)
                obj.LocalScale = Xyz(value);
        }
    }

    private sealed class AngleValue : TweenProperty
    {
        internal override TweenChannel Channel => TweenChannel.Rotation;

        /// <summary>
        /// Only X carries the angle; Write ignores the rest. It is treated as a plain number, so a
        /// tween from 350 to 10 runs down through 180 instead of on past 360.
        /// </summary>
        internal override Vector4 Read(TweenNode node) => new(((SceneObject)node.Target!).WorldAngle, 0f, 0f, 0f);

        internal override void Write(TweenNode node, Vector4 value)
        {
            if (Writable(node) is { } obj)
                obj.WorldAngle = value.X;
        }
    }
}
