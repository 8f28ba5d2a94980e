using Platform.Diagnostics;
using Platform.Display;

namespace Platform.Scenes;

/// <summary>
/// The scene: its objects, the behaviours on them, their routines, registered frame systems and the
/// frame clock. <see cref="RunFrame"/> is the one frame pump that hosts call. Engine thread only.
/// </summary>
public sealed partial class Scene
{
    private static readonly AsyncLocal<Scene?> LocalCurrent = new();
    private static Scene? globalCurrent;

    // The engine log sits below the scenes: it asks them for the current scene's sink through this.
    static Scene() => EngineLog.CurrentSceneSink = static () => Current?.LogSink;

    private readonly List<SceneObject> roots = [];
    private readonly List<Behaviour> live = [];
    private readonly List<Behaviour> pendingStarts = [];
    private readonly List<Routine> routines = [];
    private readonly List<SceneObject> pendingDestroys = [];
    private readonly List<FrameSystemEntry> systems = [];
    private int removedBehaviours;
    private int removedSystems;

    public FrameClock Clock { get; } = new();

    /// <summary>The screen this scene is shown on; hosts resize it with the window.</summary>
    public Screen Screen { get; } = new(1280, 720);

    /// <summary>Receives the engine log's entries written while this scene is current; null sends them to <see cref="EngineLog.Sink"/>.</summary>
    public Action<EngineLogEntry>? LogSink { get; set; }

    /// <summary>True while <see cref="RunFrame"/> runs.</summary>
    public bool IsInFrame { get; private set; }

    /// <summary>
    /// The scene the host runs, for code that has no object to start from (tag lookups, engine-side helpers).
    /// Set by hosts; inside one asynchronous flow (a test) the last scene made current there wins.
    /// </summary>
    public static Scene? Current => LocalCurrent.Value ?? Volatile.Read(ref globalCurrent);

    public static void MakeCurrent(Scene? scene)
    {
        LocalCurrent.Value = scene;
        Volatile.Write(ref globalCurrent, scene);
    }

    /// <summary>Top-level objects of the running scene, hidden ones left out.</summary>
    public IReadOnlyList<SceneObject> Roots => roots.Where(static r => !r.IsHidden).ToList();

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, parent?.IsTemplate ?? false);
        Place(obj, parent);
        return obj;
    }

    /// <summary>A new template: an object outside the running scene whose behaviours never run; build it, then clone it with <see cref="Instantiate"/>.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, isTemplate: true);

    /// <summary>The first active object with this tag, in hierarchy order, or null.</summary>
    public SceneObject? FindByTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        foreach (var root in roots)
        {
            var found = FindByTag(root, tag);
            if (found is not null) return found;
        }

        return null;
    }

    public List<SceneObject> FindAllByTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var found = new List<SceneObject>();
        foreach (var root in roots) CollectByTag(root, tag, found);
        return found;
    }

    /// <summary>Registers per-frame work; see <see cref="IFrameSystem"/> for where the order places it. Equal orders run in registration order.</summary>
    public void AddSystem(IFrameSystem system, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(system);
        var entry = new FrameSystemEntry(system, order);
        var at = systems.FindIndex(e => e.Order > order);
        systems.Insert(at < 0 ? systems.Count : at, entry);
    }

    public bool RemoveSystem(IFrameSystem system)
    {
        var entry = systems.Find(e => !e.Removed && ReferenceEquals(e.System, system));
        if (entry is null) return false;
        entry.Removed = true;
        removedSystems++;
        if (!IsInFrame) CompactSystems();
        return true;
    }

    /// <summary>Destroys at once every object not kept across loads, as loading another scene does.</summary>
    public void UnloadAll()
    {
        foreach (var root in roots.ToArray())
            if (!root.KeepAcrossLoads) root.DestroyNow();
    }

    /// <summary>
    /// One frame: systems ordered below 0, start callbacks, per-frame callbacks, routines, the other
    /// systems, then the end of the frame (destroys).
    /// </summary>
    public void RunFrame(double unscaledSeconds)
    {
        if (IsInFrame) throw new InvalidOperationException("A frame is already running; frames cannot nest.");
        Clock.Advance(unscaledSeconds);
        IsInFrame = true;
        try
        {
            RunSystems(beforeBehaviours: true);
            RunStarts();
            RunBehaviourFrames();

            RunRoutines();
            RunSystems(beforeBehaviours: false);
            EndFrame();
        }
        finally
        {
            IsInFrame = false;
        }
    }

    /// <summary>
    /// Real seconds from the start of the last frame until some part of the scene needs another: 0 while
    /// anything runs every frame (a start due, a routine waiting a frame, a system or behaviour that does
    /// not say otherwise), <see cref="double.PositiveInfinity"/> when only input or a wake can bring work.
    /// Hosts that wait for window events between frames ask it after each frame; it allocates nothing.
    /// </summary>
    public double SecondsUntilFrameNeeded()
    {
        if (pendingStarts.Count > 0) return 0;
        var soonest = double.PositiveInfinity;
        for (var i = 0; i < systems.Count && soonest > 0; i++)
        {
            var e = systems[i];
            if (!e.Removed) soonest = Math.Min(soonest, e.System is IFrameDemand demand ? FrameDemands.Ask(demand, Clock) : 0);
        }

        for (var i = 0; i < live.Count && soonest > 0; i++)
        {
            var b = live[i];
            if (b.IsStarted && b.IsActiveAndEnabled) soonest = Math.Min(soonest, b.SecondsUntilFrame());
        }

        for (var i = 0; i < routines.Count && soonest > 0; i++) soonest = Math.Min(soonest, routines[i].SecondsUntilResume(Clock));
        return soonest;
    }

    /// <summary>Each part that needs a frame within <paramref name="withinSeconds"/>, with its answer: what keeps a host from waiting.</summary>
    public List<(string Part, double Seconds)> ListFrameNeeds(double withinSeconds)
    {
        var found = new List<(string, double)>();
        if (pendingStarts.Count > 0) found.Add(($"{pendingStarts.Count} start callbacks", 0));
        foreach (var e in systems)
        {
            var seconds = e.Removed ? double.PositiveInfinity : e.System is IFrameDemand demand ? FrameDemands.Ask(demand, Clock) : 0;
            if (seconds <= withinSeconds) found.Add(($"system {e.System.GetType().Name}", seconds));
        }

        foreach (var b in live)
        {
            var seconds = b.IsStarted && b.IsActiveAndEnabled ? b.SecondsUntilFrame() : double.PositiveInfinity;
            if (seconds <= withinSeconds) found.Add(($"{b.GetType().Name} on '{b.Owner.Name}'", seconds));
        }

        foreach (var r in routines)
        {
            var seconds = r.SecondsUntilResume(Clock);
            if (seconds <= withinSeconds) found.Add(($"routine of {r.Owner.GetType().Name} on '{r.Owner.Owner.Name}'", seconds));
        }

        return found;
    }

    public void SendApplicationPause(bool paused) => Broadcast(b => b.OnApplicationPause(paused), nameof(Behaviour.OnApplicationPause));

    public void SendApplicationFocus(bool focused) => Broadcast(b => b.OnApplicationFocus(focused), nameof(Behaviour.OnApplicationFocus));

    public void SendApplicationQuit() => Broadcast(static b => b.OnApplicationQuit(), nameof(Behaviour.OnApplicationQuit));

    internal void QueueStart(Behaviour behaviour)
    {
        if (behaviour.IsStartQueued) return;
        behaviour.IsStartQueued = true;
        pendingStarts.Add(behaviour);
    }

    internal void QueueDestroy(SceneObject obj) => pendingDestroys.Add(obj);

    internal void AddRoutine(Routine routine) => routines.Add(routine);

    internal void BehaviourAdded(Behaviour behaviour)
    {
        live.Add(behaviour);
        behaviour.FrameOrder = nextFrameOrder++;
        if (typesWithoutFrameWork.Contains(behaviour.GetType())) behaviour.MarkNoFrameWork();
        else framed.Add(behaviour);
    }

    internal void BehaviourRemoved() => removedBehaviours++;

    internal void AddRoot(SceneObject obj)
    {
        if (obj.IsTemplate) return;
        roots.Add(obj);
        DrawOrderChanged();
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (roots.Remove(obj)) DrawOrderChanged();
    }

    /// <summary>Every top-level object of the running scene, hidden ones included, in order.</summary>
    internal List<SceneObject> RootList => roots;

    private void Place(SceneObject obj, SceneObject? parent)
    {
        if (parent is null) AddRoot(obj);
        else obj.SetParent(parent, keepWorldTransform: false);
        obj.RefreshActive();
    }

    private void RunStarts()
    {
        // Starts queued by other starts run in this frame too, so nothing waits a frame for its start.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            b.IsStartQueued = false;
            b.RunStart();
        }

        pendingStarts.Clear();
    }

    private void RunRoutines()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++) routines[i].Resume(Clock);
        routines.RemoveAll(static r => !r.IsRunning);
    }

    private void RunSystems(bool beforeBehaviours)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            var e = systems[i];
            if (e.Removed || (e.Order < 0) != beforeBehaviours) continue;
            try
            {
                e.System.RunFrame(Clock);
            }
            catch (Exception ex)
            {
                EngineLog.Exception($"Frame system {e.System.GetType().Name}", ex);
            }
        }
    }

    private void EndFrame()
    {
        // Destroy callbacks may destroy more; those go in this frame too.
        for (var i = 0; i < pendingDestroys.Count; i++)
        {
            var obj = pendingDestroys[i];
            if (obj.IsDestroyPending) obj.DestroyNow();
        }

        pendingDestroys.Clear();
        if (removedBehaviours > 0)
        {
            live.RemoveAll(static b => b.IsDestroyed);
            removedBehaviours = 0;
        }

        CompactSystems();
    }

    private void CompactSystems()
    {
        if (removedSystems == 0) return;
        systems.RemoveAll(static e => e.Removed);
        removedSystems = 0;
    }

    private void Broadcast(Action<Behaviour> callback, string name)
    {
        foreach (var b in live.ToArray())
            if (b.IsCreated && b.IsActiveAndEnabled) b.Invoke(() => callback(b), name);
    }

    private static SceneObject? FindByTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Tag == tag) return obj;
        // Indexed: a foreach over the read-only list would box its enumerator on every object, every frame.
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindByTag(children[i], tag);
            if (found is not null) return found;
        }

        return null;
    }

    private static void CollectByTag(SceneObject obj, string tag, List<SceneObject> found)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.Tag == tag) found.Add(obj);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) CollectByTag(children[i], tag, found);
    }

    private sealed class FrameSystemEntry(IFrameSystem system, int order)
    {
        public IFrameSystem System { get; } = system;
        public int Order { get; } = order;
        public bool Removed { get; set; }
    }
}
