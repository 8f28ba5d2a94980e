using System.Diagnostics.CodeAnalysis;
using Platform.Scenes;

namespace Tavrin.Utilities;

/// <summary>
/// The instance behind one of the game's static entry points: one per scene, made on first use, so
/// scenes (tests build many at once) never share it. In the game the one scene lives as long as the
/// process, so it is the process's one instance. Code with no scene current shares a detached one.
/// </summary>
public sealed class PerScene<[DynamicallyAccessedMembers(SceneValues.KeptMembers)] T>(Func<T> create)
    where T : class
{
    private readonly SceneValues<T> values = new();
    private readonly Lazy<T> detached = new(create, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The current scene's instance.</summary>
    public T Current => Scene.Current is { } scene ? For(scene) : detached.Value;

    public T For(Scene scene) => values.GetOrCreate(scene, create);

    /// <summary>Gives the scene an instance made elsewhere (a test's own); null lets the next use make one.</summary>
    public void Set(Scene scene, T? value) => values.Set(scene, value);
}
