namespace Platform.Tweening;

/// <summary>What tweens and sequences share: a clock, a start delay, callbacks and a lifecycle.</summary>
internal abstract class TweenNodeBase
{
    protected TweenNodeBase(TweenEngine engine) => Engine = engine;

    internal TweenEngine Engine { get; }

    // Bumped whenever the node finishes, so handles to an earlier life go inert.
    internal int Generation;
    internal NodeState State;
    internal float Delay;
    // Double: a 9999-round loop runs for hours and float steps would drift.
    internal double Elapsed;
    internal Ease Ease;
    internal bool IgnoresTimeScale;
    internal Action? Completed;
    internal Action? Killed;
    internal SequenceNode? Parent;
    // Start time inside the parent sequence, delay included.
    internal float Offset;
    // When it began on the engine's clock, so a later start can take over a channel.
    internal double StartedAt;

    /// <summary>Running time after the delay: all loops, or the whole timeline.</summary>
    internal abstract float Span { get; }

    /// <summary>Takes start values; runs once, when the delay is over.</summary>
    internal abstract void Begin();

    /// <summary>Writes the state at <paramref name="time"/> seconds after the delay (0..Span).</summary>
    internal abstract void Evaluate(float time);

    internal abstract bool Animates(object target);

    internal void Activate(Ease ease)
    {
        State = NodeState.Waiting;
        Ease = ease;
    }

    /// <summary>One frame of a top-level node.</summary>
    internal void Advance(float deltaTime)
    {
        Elapsed += deltaTime;
        if (State == NodeState.Waiting)
        {
            if (Elapsed < Delay)
                return;
            Start(overshoot: Elapsed - Delay);
        }

        var time = Elapsed - Delay;
        if (time >= Span)
            RunToEnd();
        else if (State == NodeState.Running)
            Evaluate((float)time);
    }

    /// <summary>Begins the run; <paramref name="overshoot"/> is how long ago within this frame it really began.</summary>
    internal void Start(double overshoot)
    {
        State = NodeState.Running;
        StartedAt = Engine.Now(this) - overshoot;
        Begin();
    }

    /// <summary>Jumps to the end values and completes; a waiting node starts first.</summary>
    internal void RunToEnd()
    {
        if (State == NodeState.Waiting)
            Start(overshoot: 0d);
        if (State != NodeState.Running)
            return;
        Evaluate(Span);
        // A callback fired by the jump may already have ended this node.
        if (State == NodeState.Running)
            Finish(complete: true);
    }

    /// <summary>A kill asked for through a handle; a nested node answers only to its outermost sequence.</summary>
    internal void Stop(bool complete)
    {
        if (Parent is not null)
            throw new InvalidOperationException($"This {(this is SequenceNode ? "sequence" : "tween")} belongs to a sequence; kill the outermost sequence instead.");
        if (complete)
            RunToEnd();
        else
            Finish(complete: false);
    }

    internal void Finish(bool complete)
    {
        if (State is NodeState.Finished or NodeState.Pooled)
            return;
        State = NodeState.Finished;
        Generation++;
        OnFinished(complete);
        try
        {
            if (complete)
                Completed?.Invoke();
        }
        finally
        {
            Killed?.Invoke();
        }
    }

    protected abstract void OnFinished(bool complete);

    internal virtual void Reset()
    {
        State = NodeState.Pooled;
        Delay = 0f;
        Elapsed = 0d;
        IgnoresTimeScale = false;
        Completed = null;
        Killed = null;
        Parent = null;
        Offset = 0f;
        StartedAt = 0d;
    }

    internal bool IsInside(TweenNodeBase node)
    {
        for (var p = Parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, node))
                return true;
        }

        return false;
    }
}
