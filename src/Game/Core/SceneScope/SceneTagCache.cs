using Platform.Scenes;

namespace Tavrin.Utilities;

/// <summary>
/// A component others need, found on the current scene by its object's tag and kept for that scene.
/// Each scene keeps its own (a restart or a test builds several scenes in one process, tests on several
/// threads at once), and a kept one that was destroyed is looked up again, so a caller never reaches
/// another scene's component. Several objects may share a tag ("MainOperations" holds more than one
/// service): the first that carries one counts.
/// </summary>
public sealed class SceneTagCache<T>(string tag)
    where T : Behaviour
{
    private readonly SceneValues<Kept> kept = new();

    public T? Get()
    {
        if (Scene.Current is not { } scene) return null;
        var slot = kept.GetOrCreate(scene, static () => new Kept());
        if (slot.Value is { IsDestroyed: false } value) return value;
        var found = Find(scene);
        slot.Value = found;
        return found;
    }

    /// <summary>A component that knows it is the one takes its scene's place before its object can be found by tag.</summary>
    public void Set(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        kept.GetOrCreate(value.Scene, static () => new Kept()).Value = value;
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
