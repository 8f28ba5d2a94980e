using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// A property of a target object, read and written through static functions. A target that
/// <paramref name="isGone"/> reports (destroyed) is no longer written; its tween still runs out its time.
/// </summary>
internal sealed class TargetProperty<T>(
    TweenChannel channel,
    Func<T, Vector4> read,
    Action<T, Vector4> write,
    Func<T, bool>? isGone = null) : TweenProperty
    where T : class
{
    internal override TweenChannel Channel => channel;

    internal override Vector4 Read(TweenNode node) => read((T)node.Target!);

    internal override void Write(TweenNode node, Vector4 value)
    {
        var target = (T)node.Target!;
        if (isGone is null || !isGone(target))
            write(target, value);
    }
}
