namespace Platform.Tweening;

/// <summary>
/// A handle to a sequence: tweens and nested sequences laid out on one timeline and run as one.
/// Build it right after creating it, before the next update; like <see cref="Tween"/>, the handle
/// goes inert once the sequence has ended.
/// </summary>
public readonly struct Sequence
{
    private readonly SequenceNode? node;
    private readonly int generation;

    internal Sequence(SequenceNode node)
    {
        this.node = node;
        generation = node.Generation;
    }

    public bool IsActive => Live is not null;

    /// <summary>Past its start delay and not yet ended.</summary>
    public bool IsPlaying => Live?.State == NodeState.Running;

    /// <summary>Total running time after the start delay, in seconds; 0 once ended.</summary>
    public float Duration => Live?.Span ?? 0f;

    private SequenceNode? Live => node is not null && node.Generation == generation ? node : null;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(tween.Live, join: false);

    public Sequence Append(Sequence sequence) => Add(sequence.Live, join: false);

    /// <summary>Adds <paramref name="tween"/> to start together with the previously appended item.</summary>
    public Sequence Join(Tween tween) => Add(tween.Live, join: true);

    public Sequence Join(Sequence sequence) => Add(sequence.Live, join: true);

    /// <summary>Moves the end of the timeline on by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        TweenEngine.CheckTime(seconds, nameof(seconds));
        Building().AddInterval(seconds);
        return this;
    }

    /// <summary>Seconds before the sequence starts.</summary>
    public Sequence SetDelay(float seconds)
    {
        TweenEngine.CheckTime(seconds, nameof(seconds));
        Building().Delay = seconds;
        return this;
    }

    /// <summary>Eases the sequence's own clock over its whole duration; the children keep their eases. Linear unless set.</summary>
    public Sequence SetEase(Ease ease)
    {
        Easing.Check(ease);
        if (Live is { } n)
            n.Ease = ease;
        return this;
    }

    public Sequence IgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } n)
            n.IgnoresTimeScale = ignore;
        return this;
    }

    /// <summary>Called once when the whole sequence has run, before the kill callback.</summary>
    public Sequence OnComplete(Action action)
    {
        if (Live is { } n)
            n.Completed = action;
        return this;
    }

    /// <summary>Called once when the sequence ends for any reason: completed or killed.</summary>
    public Sequence OnKill(Action action)
    {
        if (Live is { } n)
            n.Killed = action;
        return this;
    }

    /// <summary>
    /// Stops the sequence and every child still running. With <paramref name="complete"/> all
    /// children first jump to their ends in timeline order, running their completions.
    /// </summary>
    public void Kill(bool complete = false) => Live?.Stop(complete);

    private Sequence Add(TweenNodeBase? child, bool join)
    {
        var sequence = Building();
        if (child is null)
            throw new InvalidOperationException("The tween has already ended; only a fresh tween can join a sequence.");
        if (!ReferenceEquals(child.Engine, sequence.Engine))
            throw new InvalidOperationException("The tween belongs to another TweenEngine.");
        if (ReferenceEquals(child, sequence) || sequence.IsInside(child))
            throw new InvalidOperationException("A sequence cannot contain itself.");
        if (child.Parent is not null)
            throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (child.State != NodeState.Waiting || child.Elapsed > 0d)
            throw new InvalidOperationException("The tween has already started; only a fresh tween can join a sequence.");
        sequence.Add(child, join);
        return this;
    }

    private SequenceNode Building()
    {
        var n = Live ?? throw new InvalidOperationException("The sequence has already ended.");
        if (n.State != NodeState.Waiting || n.Elapsed > 0d)
            throw new InvalidOperationException("A sequence cannot change once it has started.");
        if (n.Parent is not null)
            throw new InvalidOperationException("Build a sequence before adding it to another.");
        return n;
    }
}
