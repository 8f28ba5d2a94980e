using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Platform.Diagnostics;

namespace Platform.Scenes;

/// <summary>
/// A piece of behaviour attached to a scene object. The scene calls, in this order: <see cref="OnCreate"/>
/// once, when the object is first active; <see cref="OnEnable"/> each time it becomes active and enabled;
/// <see cref="OnStart"/> once, at the start of the next frame; <see cref="OnFrame"/> every frame while active
/// and enabled; <see cref="OnDisable"/> and finally <see cref="OnDestroy"/>.
/// </summary>
// Cloning a template reads and writes every behaviour's fields (Scene.Cloning): a trimmed
// native build keeps those for every behaviour type.
[DynamicallyAccessedMembers(Scene.ClonedMembers)]
public abstract class Behaviour
{
    private bool enabled = true;
    private BehaviourStage stage;
    private List<Routine>? routines;

    /// <summary>The object this behaviour is attached to.</summary>
    public SceneObject Owner { get; private set; } = null!;

    public Scene Scene => Owner.Scene;

    /// <summary>The clock of the running frame.</summary>
    public FrameClock Clock => Owner.Scene.Clock;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Scene.GeometryChanged();
            if (!Owner.ActiveInHierarchy || IsDestroyed) return;
            if (value) Enable();
            else Disable();
        }
    }

    /// <summary>True while the object is active in the scene and this behaviour is enabled.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    public bool IsDestroyed => stage == BehaviourStage.Destroyed;

    internal bool IsCreated => stage is not BehaviourStage.New and not BehaviourStage.Destroyed;

    /// <summary>Its <see cref="OnEnable"/> ran last of the two, not <see cref="OnDisable"/>.</summary>
    internal bool IsEnableCalled => stage is BehaviourStage.Enabled or BehaviourStage.Started;

    internal bool IsStarted => stage is BehaviourStage.Started or BehaviourStage.Stopped;

    /// <summary>In the scene's queue of starts for the next frame.</summary>
    internal bool IsStartQueued { get; set; }

    /// <summary>Its place in the scene's per-frame walk: the order it joined the scene.</summary>
    internal long FrameOrder { get; set; }

    /// <summary>Switched off and out of the per-frame walk until it is enabled again.</summary>
    internal bool IsParked { get; set; }

    /// <summary>True once the base <see cref="OnFrame"/> ran: the type has no per-frame work of its own.</summary>
    internal bool HasNoFrameWork { get; private set; }

    /// <summary>For an instance of a type already known to keep the base <see cref="OnFrame"/>.</summary>
    internal void MarkNoFrameWork() => HasNoFrameWork = true;

    public T? GetBehaviour<T>() where T : class => Owner.GetBehaviour<T>();

    /// <summary>Starts a routine on this behaviour; its first step runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body);
        if (!Owner.ActiveInHierarchy || IsDestroyed)
        {
            EngineLog.Warning($"Routine not started: '{Owner.Name}' is inactive or destroyed.");
            routine.Stop();
            return routine;
        }

        routines ??= [];
        routines.RemoveAll(static r => !r.IsRunning);
        routines.Add(routine);
        Scene.AddRoutine(routine);
        routine.Advance(Clock);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }

    /// <summary>The kind its object and their ancestors count it as, if any.</summary>
    internal virtual CountedKind Counted => CountedKind.None;

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    // Only the base marks it: a behaviour that keeps this one has no per-frame work and needs no frames.
    // The scene takes that for the whole type, so an override must not call it.
    protected internal virtual void OnFrame() => HasNoFrameWork = true;

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    internal void Attach(SceneObject owner) => Owner = owner;

    /// <summary>A copy for a clone of the owner: the template's field values, none of the engine's state.</summary>
    internal Behaviour CloneFor(SceneObject owner)
    {
        var copy = (Behaviour)MemberwiseClone();
        copy.Owner = owner;
        copy.routines = null;
        copy.stage = BehaviourStage.New;
        copy.IsStartQueued = false;
        copy.OnCloned();
        return copy;
    }

    /// <summary>
    /// Runs on a fresh copy made for a clone, before its references are repointed: a behaviour whose
    /// lists, buffers or listener lists must not be shared with its template makes its own here.
    /// </summary>
    protected internal virtual void OnCloned()
    {
    }

    /// <summary>The object became active in the scene: create once, then enable.</summary>
    internal void Activate()
    {
        if (IsDestroyed) return;
        if (stage == BehaviourStage.New)
        {
            stage = BehaviourStage.Created;
            Invoke(OnCreate, nameof(OnCreate));
            if (IsDestroyed || !Owner.ActiveInHierarchy) return;
        }

        if (enabled) Enable();
    }

    internal void Deactivate()
    {
        if (IsEnableCalled) Disable();
        StopAllRoutines();
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        if (IsEnableCalled) Disable();
        StopAllRoutines();
        var created = IsCreated;
        stage = BehaviourStage.Destroyed;
        Scene.GeometryChanged();
        if (created) Invoke(OnDestroy, nameof(OnDestroy));
    }

    internal void RunStart()
    {
        if (IsStarted || !IsActiveAndEnabled) return;
        stage = IsEnableCalled ? BehaviourStage.Started : BehaviourStage.Stopped;
        Invoke(OnStart, nameof(OnStart));
    }

    internal void RunFrame()
    {
        try
        {
            OnFrame();
        }
        catch (Exception e)
        {
            EngineLog.Exception($"{GetType().Name}.{nameof(OnFrame)} on '{Owner.Name}'", e);
        }
    }

    /// <summary>Real seconds until this behaviour's per-frame work next needs a frame (see <see cref="IFrameDemand"/>).</summary>
    internal double SecondsUntilFrame()
    {
        if (HasNoFrameWork) return double.PositiveInfinity;
        return this is IFrameDemand demand ? FrameDemands.Ask(demand, Clock) : 0;
    }

    internal void Invoke(Action callback, string name)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            // As an engine does: one failing behaviour is logged and the frame goes on.
            EngineLog.Exception($"{GetType().Name}.{name} on '{Owner.Name}'", e);
        }
    }

    private void Enable()
    {
        if (IsEnableCalled) return;
        stage = IsStarted ? BehaviourStage.Started : BehaviourStage.Enabled;
        Scene.Unpark(this);
        Invoke(OnEnable, nameof(OnEnable));
        if (!IsStarted) Scene.QueueStart(this);
    }

    private void Disable()
    {
        if (!IsEnableCalled) return;
        stage = IsStarted ? BehaviourStage.Stopped : BehaviourStage.Created;
        Invoke(OnDisable, nameof(OnDisable));
    }
}
