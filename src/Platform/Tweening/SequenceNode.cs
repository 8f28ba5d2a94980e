/*
 * Keeps child start offsets on a timeline and, on each Evaluate, turns the sequence's time into
 * each child's local time to start, step or end it. Children must be added before it runs, and the
 * engine recycles them before calling Reset, which empties the list.
 */
namespace Platform.Tweening;

/// <summary>
/// A timeline of tweens and nested sequences. Building it moves a time cursor: an append
/// starts at the cursor, a join starts with the previous append, an interval moves the cursor.
/// </summary>
internal sealed class SequenceNode(TweenEngine engine) : TweenNodeBase(engine)
{
    private readonly List<TweenNodeBase> children = [];
    private float cursor;
    private float lastAppendStart;

    internal IReadOnlyList<TweenNodeBase> Children => children;

    internal override float Span => cursor;

    internal void Add(TweenNodeBase child, bool join)
    {
        // For example, appending a 1 s tween and joining a 2 s one delayed by 0.5 s gives offsets
        // 0 and 0.5 and moves the cursor to 2.5, where the next append starts.
        var start = join ? lastAppendStart : cursor;
        if (!join)
            lastAppendStart = cursor;
        child.Parent = this;
        child.Offset = start + child.Delay;
        children.Add(child);
        cursor = Math.Max(cursor, child.Offset + child.Span);
    }

    /// <summary>
    /// The last append's start stays put, so a join after an interval still starts with the append
    /// before it.
    /// </summary>
    internal void AddInterval(float seconds) => cursor += seconds;

    internal override void Begin()
    {
    }

    internal override void Evaluate(float time)
    {
        // The cursor check avoids dividing by zero in an empty or zero-length sequence.
        var t = Ease == Ease.Linear || cursor <= 0f ? time : Easing.Evaluate(Ease, time / cursor) * cursor;
        // Stops early when a child's callback ends this sequence.
        for (var i = 0; i < children.Count && State == NodeState.Running; i++)
        {
            var child = children[i];
            var local = t - child.Offset;
            if (child.State == NodeState.Waiting)
            {
                if (local < 0f)
                    continue;
                child.Start(overshoot: local);
            }

            if (child.State != NodeState.Running)
                continue;
            if (local >= child.Span)
                child.RunToEnd();
            else
                child.Evaluate(Math.Max(local, 0f));
        }
    }

    internal override bool Animates(object target)
    {
        foreach (var child in children)
        {
            if (child.Animates(target))
                return true;
        }

        return false;
    }

    protected override void OnFinished(bool complete)
    {
        // Children are ended without completing, whatever the sequence's own flag says.
        foreach (var child in children)
            child.Finish(complete: false);
    }

    internal override void Reset()
    {
        base.Reset();
        children.Clear();
        cursor = 0f;
        lastAppendStart = 0f;
    }
}
