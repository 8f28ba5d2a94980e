using Platform.Scenes;

namespace Tavrin.Utilities;

/// <summary>
/// A component others need, found on the current scene by its object's tag and kept. A kept one that
/// was destroyed or belongs to an earlier scene (a restart or a test builds several scenes in one
/// process) is looked up again, so a caller never reaches a stale scene's component. Several objects
/// may share a tag ("MainOperations" holds more than one service): the first that carries one counts.
/// <typeparamref name="T"/> may be an interface a room declares for a behaviour of a room above it.
/// </summary>
public sealed class SceneTagCache<T>(string tag)
    where T : class
{
    private T? cached;

    public T? Get()
    {
        if (cached is Behaviour { IsDestroyed: false } kept && kept.Scene == Scene.Current) return cached;
        cached = Find(Scene.Current);
        return cached;
    }

    /// <summary>A component that knows it is the one takes the place before its object can be found by tag.</summary>
    public void Set(T? value) => cached = value;

    private T? Find(Scene? scene)
    {
        if (scene is null) return null;
        if (scene.FindByTag(tag)?.GetBehaviour<T>() is { } first) return first;
        foreach (var obj in scene.FindAllByTag(tag))
            if (obj.GetBehaviour<T>() is { } found) return found;
        return null;
    }
}
