namespace Platform.Tweening;

/// <summary>
/// A handle to one tween or delayed call. Once the tween has ended the handle goes inert:
/// queries answer false and setters do nothing, so a stale field can be killed safely.
/// <c>default</c> is such an inert handle.
/// </summary>
public readonly struct Tween
{
    private readonly TweenNode? node;
    private readonly int generation;

    internal Tween(TweenNode node)
    {
        this.node = node;
        generation = node.Generation;
    }

    /// <summary>Waiting out its delay or running; false once completed or killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Past its start delay and not yet ended.</summary>
    public bool IsPlaying => Live?.State == NodeState.Running;

    internal TweenNode? Live => node is not null && node.Generation == generation ? node : null;

    public Tween SetEase(Ease ease)
    {
        Easing.Check(ease);
        if (Live is { } n)
            n.Ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before the tween begins and takes its start value.</summary>
    public Tween SetDelay(float seconds)
    {
        TweenEngine.CheckTime(seconds, nameof(seconds));
        if (Unplaced(nameof(SetDelay)) is not { } n)
            return this;
        if (n.State != NodeState.Waiting)
            throw new InvalidOperationException($"SetDelay({seconds}) came after the tween had started.");
        n.Delay = seconds;
        return this;
    }

    /// <summary>Runs <paramref name="count"/> rounds in all (1 = no repeat).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        if (!Enum.IsDefined(type))
            throw new ArgumentOutOfRangeException(nameof(type), type, $"Unknown loop type {type}.");
        if (Unplaced(nameof(SetLoops)) is { } n)
        {
            n.Loops = count;
            n.LoopType = type;
        }

        return this;
    }

    /// <summary>Runs on the unscaled clock, so a paused or slowed game does not hold it back.</summary>
    public Tween IgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } n)
            n.IgnoresTimeScale = ignore;
        return this;
    }

    /// <summary>Called once when the tween reaches its end, before the kill callback.</summary>
    public Tween OnComplete(Action action)
    {
        if (Live is { } n)
            n.Completed = action;
        return this;
    }

    /// <summary>Called once when the tween ends for any reason: completed or killed.</summary>
    public Tween OnKill(Action action)
    {
        if (Live is { } n)
            n.Killed = action;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and
    /// runs its completion, also when its delay is not over yet. Does nothing once it has ended.
    /// </summary>
    public void Kill(bool complete = false) => Live?.Stop(complete);

    // Timing cannot change once a sequence has laid the tween out.
    private TweenNode? Unplaced(string operation)
    {
        var n = Live;
        if (n?.Parent is not null)
            throw new InvalidOperationException($"{operation} must come before the tween is added to a sequence.");
        return n;
    }
}
