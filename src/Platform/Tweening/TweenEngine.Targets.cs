using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Scenes;

namespace Platform.Tweening;

// Tweens bound to scene objects and drawn things. Each takes its start value when its delay ends, and
// two tweens of one kind on one target never fight: the one that started later takes over.
public sealed partial class TweenEngine
{
    private static readonly ConditionalWeakTable<Scene, TweenEngine> SceneEngines = [];

    /// <summary>
    /// The engine of <paramref name="scene"/>, made on first use and stepped by the scene's frame loop
    /// after the behaviours and routines of each frame.
    /// </summary>
    public static TweenEngine For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return SceneEngines.GetValue(scene, static s =>
        {
            var engine = new TweenEngine();
            s.AddSystem(new TweenFrameSystem(engine));
            return engine;
        });
    }

    /// <summary>Moves the object's world position.</summary>
    public Tween Move(SceneObject target, Vector3 to, float duration) =>
        Bound(SceneProperties.WorldPosition, target, new(to, 0f), duration);

    /// <summary>Moves the object's position relative to its parent.</summary>
    public Tween MoveLocal(SceneObject target, Vector3 to, float duration) =>
        Bound(SceneProperties.LocalPosition, target, new(to, 0f), duration);

    /// <summary>Scales the object relative to its parent.</summary>
    public Tween Scale(SceneObject target, Vector3 to, float duration) =>
        Bound(SceneProperties.Scale, target, new(to, 0f), duration);

    /// <summary>Turns the object about the view axis to a world angle in degrees, counter-clockwise; no wrap-around.</summary>
    public Tween Rotate(SceneObject target, float angle, float duration) =>
        Bound(SceneProperties.Angle, target, new(angle, 0f, 0f, 0f), duration);

    /// <summary>Fades the target's opacity.</summary>
    public Tween Fade(IAlphaTarget target, float alpha, float duration) =>
        Bound(DrawProperties.Alpha, target, new(alpha, 0f, 0f, 0f), duration);

    /// <summary>Tints the target, alpha included.</summary>
    public Tween Color(IColorTarget target, Vector4 color, float duration) =>
        Bound(DrawProperties.Color, target, color, duration);

    private Tween Bound(TweenProperty property, object target, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var node = NewTween(property, target, duration);
        node.To = to;
        return new Tween(node);
    }
}
