using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// How a tween reads its start value and writes each step. One stateless instance per kind,
/// so a running tween costs a virtual call, not a closure.
/// </summary>
internal abstract class TweenProperty
{
    internal virtual TweenChannel Channel => TweenChannel.None;

    internal abstract Vector4 Read(TweenNode node);

    internal abstract void Write(TweenNode node, Vector4 value);
}
