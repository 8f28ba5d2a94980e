namespace Platform.Scenes;

/// <summary>
/// An object of the scene: a name, a tag, an active flag, a parent with ordered children, a transform
/// and the behaviours attached to it. Made by <see cref="Scene.CreateObject"/>, <see cref="Scene.CreateTemplate"/>
/// or <see cref="Scene.Instantiate"/>. Engine thread only.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> children = [];
    private string name;
    private string tag = string.Empty;
    private Counts below;

    internal SceneObject(Scene scene, string name, bool isTemplate)
    {
        Scene = scene;
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        IsTemplate = isTemplate;
    }

    public Scene Scene { get; }

    public string Name
    {
        get => name;
        set => name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The tag that <see cref="Scene.FindByTag"/> looks for; empty when untagged.</summary>
    public string Tag
    {
        get => tag;
        set => tag = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Survives <see cref="Scene.UnloadAll"/>, as an object kept across scene loads does.</summary>
    public bool KeepAcrossLoads { get; set; }

    /// <summary>Left out of <see cref="Scene.Roots"/> listings: engine-side helpers nobody should see.</summary>
    public bool IsHidden { get; set; }

    /// <summary>A template lives outside the running scene: its behaviours never run, it is only cloned.</summary>
    public bool IsTemplate { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    // The engine's own walks index the list itself: through the read-only interface each item is a dispatch.
    internal List<SceneObject> ChildList => children;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself, under active parents, live and not a template.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>How many behaviours of the kind (live or not) hang on this object and its descendants; zero means none to find below.</summary>
    internal int CountBelow(CountedKind kind) => below[(int)kind];

    /// <summary>True from <see cref="Destroy"/> until the end of the frame, when the object goes.</summary>
    public bool IsDestroyPending { get; internal set; }

    public void SetActive(bool active)
    {
        if (ActiveSelf == active) return;
        ActiveSelf = active;
        RefreshActive();
    }

    /// <summary>Moves the object under another parent (null: to the scene's top level), at the end of its new siblings.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldTransform = true)
    {
        ThrowIfDestroyed();
        if (parent == Parent) return;
        if (parent is not null)
        {
            if (parent.Scene != Scene) throw new InvalidOperationException($"'{name}' cannot move under '{parent.name}' of another scene.");
            if (parent.IsTemplate != IsTemplate) throw new InvalidOperationException($"'{name}' cannot move between a template and the running scene ('{parent.name}').");
            for (var p = parent; p is not null; p = p.Parent)
                if (p == this) throw new InvalidOperationException($"'{name}' cannot move under its own descendant '{parent.name}'.");
            parent.ThrowIfDestroyed();
        }

        var world = keepWorldTransform ? (WorldPosition, WorldAngle, WorldScale) : default;
        Detach();
        Parent = parent;
        Scene.GeometryChanged();
        if (parent is null) Scene.AddRoot(this);
        else parent.AddChild(this);
        InvalidateTransform();
        if (keepWorldTransform) (WorldPosition, WorldAngle, WorldScale) = world;
        RefreshActive();
    }

    /// <summary>Moves the object to the end of its siblings, so it is drawn after them.</summary>
    public void SetAsLastSibling()
    {
        ThrowIfDestroyed();
        Detach();
        if (Parent is null) Scene.AddRoot(this);
        else Parent.AddChild(this);
    }

    /// <summary>Marks the object and its descendants for destruction at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyPending) return;
        IsDestroyPending = true;
        Scene.QueueDestroy(this);
    }

    /// <summary>Destroys the object and its descendants now: disable and destroy callbacks, routines stopped, detached.</summary>
    public void DestroyNow()
    {
        if (IsDestroyed) return;
        MarkDestroyed();
        Detach();
        Parent = null;
        Scene.GeometryChanged();
    }

    public override string ToString() => name;

    internal void RefreshActive()
    {
        var now = ActiveSelf && !IsDestroyed && !IsTemplate && (Parent?.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        Scene.GeometryChanged();
        if (now)
        {
            // The object may be switched off again by its own callbacks; stop walking when it is.
            for (var i = 0; i < behaviours.Count && ActiveInHierarchy; i++) behaviours[i].Activate();
        }
        else
        {
            for (var i = 0; i < behaviours.Count; i++) behaviours[i].Deactivate();
        }

        for (var i = 0; i < children.Count; i++) children[i].RefreshActive();
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroyPending = false;
        ActiveInHierarchy = false;
        Scene.GeometryChanged();
        for (var i = 0; i < behaviours.Count; i++)
        {
            behaviours[i].MarkDestroyed();
            Scene.BehaviourRemoved();
        }

        for (var i = 0; i < children.Count; i++) children[i].MarkDestroyed();
    }

    private void AddChild(SceneObject child)
    {
        children.Add(child);
        AddBelow(child.below, 1);
        Scene.DrawOrderChanged();
    }

    private void Detach()
    {
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else if (Parent.children.Remove(this))
        {
            Parent.AddBelow(below, -1);
            Scene.DrawOrderChanged();
        }
    }

    private void AddBelow(in Counts counts, int sign)
    {
        for (var k = 0; k < Counts.Kinds; k++)
        {
            var change = counts[k] * sign;
            if (change == 0) continue;
            for (var o = this; o is not null; o = o.Parent) o.below[k] += change;
        }
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{name}' has been destroyed.");
    }

    // One count for each counted kind.
    [System.Runtime.CompilerServices.InlineArray(Kinds)]
    private struct Counts
    {
        public const int Kinds = 3;
        private int first;
    }
}
