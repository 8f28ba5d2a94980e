using System.Numerics;
using Platform.Scenes;

namespace Platform.Tweening;

/// <summary>Transform properties of scene objects.</summary>
internal static class SceneProperties
{
    internal static readonly TweenProperty WorldPosition = new TargetProperty<SceneObject>(
        TweenChannel.Position, static o => new(o.WorldPosition, 0f), static (o, v) => o.WorldPosition = Xyz(v), Gone);

    internal static readonly TweenProperty LocalPosition = new TargetProperty<SceneObject>(
        TweenChannel.Position, static o => new(o.LocalPosition, 0f), static (o, v) => o.LocalPosition = Xyz(v), Gone);

    internal static readonly TweenProperty Scale = new TargetProperty<SceneObject>(
        TweenChannel.Scale, static o => new(o.LocalScale, 0f), static (o, v) => o.LocalScale = Xyz(v), Gone);

    internal static readonly TweenProperty Angle = new TargetProperty<SceneObject>(
        TweenChannel.Rotation, static o => new(o.WorldAngle, 0f, 0f, 0f), static (o, v) => o.WorldAngle = v.X, Gone);

    private static bool Gone(SceneObject obj) => obj.IsDestroyed;

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
}
