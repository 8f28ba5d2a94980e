using Platform.Scenes;

namespace Tavrin.Utilities;

/// <summary>
/// A component others need, found on the current scene by its object's tag and kept for that scene.
/// Each scene keeps its own (a restart or a test builds several scenes in one process, tests on several
/// threads at once), and a kept one that was destroyed is looked up again, so a caller never reaches
/// another scene's component. Several objects may share a tag ("MainOperations" holds more than one
/// service): the first that carries one counts.
/// <typeparamref name="T"/> may be an interface a room declares for a behaviour of a room above it.
/// </summary>
public sealed class SceneTagCache<T>(string tag)
    where T : class
{
    private readonly SceneValues<Kept> kept = new();

    public T? Get()
    {
        if (Scene.Current is not { } scene) return null;
        var slot = kept.GetOrCreate(scene, static () => new Kept());
        if (slot.Value is Behaviour { IsDestroyed: false }) return slot.Value;
        var found = Find(scene);
        slot.Value = found;
        return found;
    }

    /// <summary>A component that knows it is the one takes its scene's place before its object can be found by tag.</summary>
    public void Set(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value is not Behaviour behaviour) throw new ArgumentException("Only a behaviour is kept for its scene.", nameof(value));
        kept.GetOrCreate(behaviour.Scene, static () => new Kept()).Value = value;
    }

    private T? Find(Scene scene)
    {
        if (scene.FindByTag(tag)?.GetBehaviour<T>() is { } first) return first;
        foreach (var obj in scene.FindAllByTag(tag))
            if (obj.GetBehaviour<T>() is { } found) return found;
        return null;
    }

    // One scene's kept component; a scene runs on one thread at a time.
    private sealed class Kept
    {
        public T? Value;
    }
}
