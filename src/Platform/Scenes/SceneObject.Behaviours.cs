namespace Platform.Scenes;

// Behaviours attached to the object and the lookups over the hierarchy. Lookups return disabled
// behaviours too, and walk the hierarchy in order: the object itself, then its children depth first.
public sealed partial class SceneObject
{
    private readonly List<Behaviour> behaviours = [];

    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    internal List<Behaviour> BehaviourList => behaviours;

    /// <summary>Attaches a new behaviour; on an active object its creation and enable callbacks run before this returns.</summary>
    public T AddBehaviour<T>() where T : Behaviour, new()
    {
        ThrowIfDestroyed();
        var behaviour = new T();
        AttachBehaviour(behaviour);
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is T t && !behaviours[i].IsDestroyed) return t;
        return null;
    }

    public List<T> GetBehaviours<T>() where T : class
    {
        var found = new List<T>();
        CollectOwn(found);
        return found;
    }

    /// <summary>The first behaviour of type T on this object or, failing that, on the nearest parent that has one.</summary>
    public T? GetBehaviourInParents<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var found = o.GetBehaviour<T>();
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>The first behaviour of type T on this object or its descendants, in hierarchy order.</summary>
    public T? GetBehaviourInDescendants<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetBehaviour<T>();
        if (own is not null) return own;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GetBehaviourInDescendants<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    public List<T> GetBehavioursInDescendants<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectDescendants(found, includeInactive);
        return found;
    }

    internal void AttachBehaviour(Behaviour behaviour)
    {
        behaviour.Attach(this);
        behaviours.Add(behaviour);
        Scene.GeometryChanged();
        if (behaviour.Counted is var kind and not CountedKind.None)
            for (var o = this; o is not null; o = o.Parent) o.below[(int)kind]++;
        if (!IsTemplate) Scene.BehaviourAdded(behaviour);
        if (ActiveInHierarchy) behaviour.Activate();
    }

    private void CollectOwn<T>(List<T> found) where T : class
    {
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is T t && !behaviours[i].IsDestroyed) found.Add(t);
    }

    private void CollectDescendants<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        CollectOwn(found);
        for (var i = 0; i < children.Count; i++) children[i].CollectDescendants(found, includeInactive);
    }
}
