using System.Numerics;
using Platform.Diagnostics;

namespace Platform.Tweening;

/// <summary>
/// Runs every tween, sequence and delayed call. The frame loop calls <see cref="Update"/> once
/// per frame; tests step it by hand. Nodes are pooled and handed out behind generation-checked
/// handles, so a handle kept after its tween ended can never reach the node's next life.
/// Nothing completes inside the call that starts it (a zero duration finishes at the next update), and
/// work made during an update first moves at the next one. A throwing callback is logged to the engine
/// log and stops only its tween. The ease is <see cref="Easing.Default"/> unless set.
/// Engine thread only, like the scene it serves.
/// </summary>
public sealed partial class TweenEngine
{
    private readonly List<TweenNodeBase> live = [];
    private readonly Stack<TweenNode> freeTweens = new();
    private readonly Stack<SequenceNode> freeSequences = new();
    private readonly Dictionary<ChannelKey, TweenNode> owners = [];
    private int tweenCapacity;
    private int sequenceCapacity;
    private bool updating;
    private double scaledTime;
    private double unscaledTime;

    public TweenEngine(int tweenCapacity = 200, int sequenceCapacity = 50) => SetCapacity(tweenCapacity, sequenceCapacity);

    /// <summary>Tweens and sequences currently alive (waiting or running), top level only.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var node in live)
            {
                if (node.Parent is null && node.State is NodeState.Waiting or NodeState.Running)
                    count++;
            }

            return count;
        }
    }

    /// <summary>
    /// Real seconds until an update would change anything: 0 while a tween or sequence runs, the rest of
    /// the shortest delay while all of them wait (scaled ones at <paramref name="timeScale"/>), none when
    /// nothing is alive. Allocates nothing.
    /// </summary>
    public double SecondsUntilNeeded(float timeScale)
    {
        var soonest = double.PositiveInfinity;
        foreach (var node in live)
        {
            if (node.Parent is not null || node.State is not (NodeState.Waiting or NodeState.Running)) continue;
            if (node.State == NodeState.Running) return 0;
            var left = node.Delay - node.Elapsed;
            if (left <= 0) return 0;
            if (!node.IgnoresTimeScale) left = timeScale > 0 ? left / timeScale : double.PositiveInfinity;
            soonest = Math.Min(soonest, left);
        }

        return soonest;
    }

    /// <summary>
    /// Makes room for this many tweens and sequences up front. It only ever grows the pools:
    /// beyond the capacity new nodes are still made, never refused.
    /// </summary>
    public void SetCapacity(int tweens, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        for (; tweenCapacity < tweens; tweenCapacity++)
            freeTweens.Push(new TweenNode(this));
        for (; sequenceCapacity < sequences; sequenceCapacity++)
            freeSequences.Push(new SequenceNode(this));
        live.EnsureCapacity(tweenCapacity + sequenceCapacity);
        owners.EnsureCapacity(tweenCapacity);
    }

    /// <summary>
    /// Advances everything by one frame. Tweens that ignore the time scale take
    /// <paramref name="unscaledDeltaTime"/>. Anything created during this call, including by a
    /// callback, first moves on the next call.
    /// </summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        CheckTime(deltaTime, nameof(deltaTime));
        CheckTime(unscaledDeltaTime, nameof(unscaledDeltaTime));
        if (updating)
            throw new InvalidOperationException("TweenEngine.Update was called from inside a tween callback.");
        updating = true;
        scaledTime += deltaTime;
        unscaledTime += unscaledDeltaTime;
        try
        {
            var count = live.Count;
            for (var i = 0; i < count; i++)
            {
                var node = live[i];
                if (node.Parent is null && node.State is NodeState.Waiting or NodeState.Running)
                    Advance(node, node.IgnoresTimeScale ? unscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            Sweep();
            updating = false;
        }
    }

    /// <summary>A float counter; <paramref name="onStep"/> gets the value on every update.</summary>
    public Tween Float(float from, float to, float duration, Action<float> onStep) =>
        Counter(ValueProperties.Float, from, to, duration, onStep);

    /// <summary>An integer counter (rounded steps); <paramref name="onStep"/> gets the value on every update.</summary>
    public Tween Int(int from, int to, float duration, Action<int> onStep) =>
        Counter(ValueProperties.Int, from, to, duration, onStep);

    /// <summary>Any float property: the getter gives the start when the tween begins. The target only serves <see cref="Kill"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration, object? target = null) =>
        Custom(ValueProperties.Float, getter, setter, new(to, 0f, 0f, 0f), duration, target);

    /// <summary>Any two-component property (anchored positions, pivots).</summary>
    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration, object? target = null) =>
        Custom(ValueProperties.Vector2, getter, setter, new(to, 0f, 0f), duration, target);

    /// <summary>Any three-component property.</summary>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, object? target = null) =>
        Custom(ValueProperties.Vector3, getter, setter, new(to, 0f), duration, target);

    /// <summary>An empty sequence, to be filled before the next update.</summary>
    public Sequence Sequence()
    {
        var node = freeSequences.Count > 0 ? freeSequences.Pop() : NewSequenceNode();
        node.Activate(Ease.Linear);
        live.Add(node);
        return new Sequence(node);
    }

    /// <summary>Calls <paramref name="callback"/> once, <paramref name="delay"/> seconds from now; never inside this call.</summary>
    public Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return new Tween(NewTween(ValueProperties.None, null, 0f))
            .SetDelay(delay)
            .OnComplete(callback)
            .IgnoreTimeScale(ignoreTimeScale);
    }

    /// <summary>
    /// Kills every top-level tween of <paramref name="target"/> and every sequence that animates it;
    /// with <paramref name="complete"/> they jump to their end first. Returns how many were stopped.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        // Callbacks may add nodes; those were not asked about.
        var count = live.Count;
        for (var i = 0; i < count; i++)
        {
            var node = live[i];
            if (node.Parent is not null || node.State is not (NodeState.Waiting or NodeState.Running) || !node.Animates(target))
                continue;
            node.Stop(complete);
            killed++;
        }

        return killed;
    }

    internal TweenNode NewTween(TweenProperty property, object? target, float duration)
    {
        CheckTime(duration, nameof(duration));
        var node = freeTweens.Count > 0 ? freeTweens.Pop() : NewTweenNode();
        node.Activate(Easing.Default);
        node.Property = property;
        node.Target = target;
        node.Duration = duration;
        live.Add(node);
        return node;
    }

    /// <summary>Gives the channel to <paramref name="node"/> unless its owner began later (two starts in one frame).</summary>
    internal void Claim(ChannelKey key, TweenNode node)
    {
        if (owners.TryGetValue(key, out var owner) && owner.StartedAt > node.StartedAt)
            return;
        owners[key] = node;
    }

    /// <summary>The clock a node runs on: its outermost sequence's, scaled or not.</summary>
    internal double Now(TweenNodeBase node)
    {
        var root = node;
        while (root.Parent is not null)
            root = root.Parent;
        return root.IgnoresTimeScale ? unscaledTime : scaledTime;
    }

    internal bool Owns(ChannelKey key, TweenNode node) => owners.TryGetValue(key, out var owner) && ReferenceEquals(owner, node);

    internal void Release(ChannelKey key, TweenNode node)
    {
        if (Owns(key, node))
            owners.Remove(key);
    }

    internal static void CheckTime(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, $"{name} must be a finite number of seconds, 0 or more; got {seconds}.");
    }

    private Tween Counter(TweenProperty property, float from, float to, float duration, Delegate onStep)
    {
        ArgumentNullException.ThrowIfNull(onStep);
        var node = NewTween(property, null, duration);
        node.Setter = onStep;
        node.From = new(from, 0f, 0f, 0f);
        node.To = new(to, 0f, 0f, 0f);
        node.HasFrom = true;
        return new Tween(node);
    }

    private Tween Custom(TweenProperty property, Delegate getter, Delegate setter, Vector4 to, float duration, object? target)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var node = NewTween(property, target, duration);
        node.Getter = getter;
        node.Setter = setter;
        node.To = to;
        return new Tween(node);
    }

    // A failing setter or callback is logged and its tween stopped; the other tweens of the frame still run.
    private static void Advance(TweenNodeBase node, float seconds)
    {
        try
        {
            node.Advance(seconds);
        }
        catch (Exception ex)
        {
            EngineLog.Exception("Tween", ex);
            try
            {
                node.Finish(complete: false);
            }
            catch (Exception killEx)
            {
                EngineLog.Exception("Tween kill callback", killEx);
            }
        }
    }

    private TweenNode NewTweenNode()
    {
        tweenCapacity++;
        return new TweenNode(this);
    }

    private SequenceNode NewSequenceNode()
    {
        sequenceCapacity++;
        return new SequenceNode(this);
    }

    // Finished nodes go back to the pool only here, between frames, so one still being
    // walked by Update is never handed out again mid-walk.
    private void Sweep()
    {
        var kept = 0;
        for (var i = 0; i < live.Count; i++)
        {
            var node = live[i];
            // Nodes inside a sequence belong to it from now on; a sequence recycled earlier in this sweep left its children pooled.
            if (node.Parent is not null || node.State == NodeState.Pooled)
                continue;
            if (node.State == NodeState.Finished)
            {
                Recycle(node);
                continue;
            }

            live[kept++] = node;
        }

        live.RemoveRange(kept, live.Count - kept);
    }

    private void Recycle(TweenNodeBase node)
    {
        if (node is SequenceNode sequence)
        {
            foreach (var child in sequence.Children)
                Recycle(child);
            sequence.Reset();
            freeSequences.Push(sequence);
        }
        else
        {
            var tween = (TweenNode)node;
            tween.Reset();
            freeTweens.Push(tween);
        }
    }
}
