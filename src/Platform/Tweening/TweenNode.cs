/*
 * Interpolates a Vector4 between two ends over one or more rounds, while the Property object turns
 * that vector into real reads and writes. The base class drives it: Start calls Begin once,
 * Advance and RunToEnd call Evaluate, and Finish calls OnFinished. A node with both a target and a
 * channel claims that channel in Begin and releases it on finishing.
 */
using System.Numerics;

namespace Platform.Tweening;

/// <summary>One value moving from a start to an end, possibly in several rounds.</summary>
internal sealed class TweenNode(TweenEngine engine) : TweenNodeBase(engine)
{
    internal TweenProperty Property = ValueProperties.None;
    internal object? Target;
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal Vector4 From;
    internal Vector4 To;
    // Float and integer counters are given their start; everything else reads it when it begins.
    internal bool HasFrom;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;

    internal override float Span => Duration * Loops;

    private bool HasChannel => Property.Channel != TweenChannel.None && Target is not null;

    /// <summary>
    /// Read only behind HasChannel, since Target may be null.
    /// </summary>
    private ChannelKey Channel => new(Target!, Property.Channel);

    internal override void Begin()
    {
        if (!HasFrom)
            From = Property.Read(this);
        if (HasChannel)
            Engine.Claim(Channel, this);
    }

    internal override void Evaluate(float time)
    {
        // Overtaken by a later tween of the same channel: keep time and callbacks, stop writing.
        if (HasChannel && !Engine.Owns(Channel, this))
            return;
        Property.Write(this, ValueAt(time));
    }

    private Vector4 ValueAt(float time)
    {
        int round;
        float progress;
        if (Duration <= 0f)
        {
            round = Loops - 1;
            progress = 1f;
        }
        else
        {
            // The cap keeps the final instant in the last round: with Duration 2 and Loops 3, time
            // 6 gives round 2 and progress 1, not round 3 and progress 0.
            round = Math.Min((int)(time / Duration), Loops - 1);
            progress = Math.Clamp((time - round * Duration) / Duration, 0f, 1f);
        }

        // Odd rounds run backwards, so Yoyo with an even Loops finishes at progress 0.
        if (LoopType == LoopType.Yoyo && round % 2 == 1)
            progress = 1f - progress;
        return Vector4.Lerp(From, To, Easing.Evaluate(Ease, progress));
    }

    internal override bool Animates(object target) => ReferenceEquals(Target, target);

    protected override void OnFinished(bool complete)
    {
        if (HasChannel)
            Engine.Release(Channel, this);
    }

    internal override void Reset()
    {
        base.Reset();
        Property = ValueProperties.None;
        Target = null;
        Getter = null;
        Setter = null;
        From = default;
        To = default;
        HasFrom = false;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
    }
}
