using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Platform.Scenes;

/// <summary>
/// One value per scene, kept as long as the scene lives. Static entry points that must not be shared
/// between scenes (tests run many scenes at once in one process) keep their state here, keyed by
/// <see cref="Scene.Current"/>. Safe from any thread.
/// </summary>
public sealed class SceneValues<[DynamicallyAccessedMembers(SceneValues.KeptMembers)] T>
    where T : class
{
    private readonly ConditionalWeakTable<Scene, T> values = [];

    /// <summary>The value given to or made for the scene, or null.</summary>
    public T? Find(Scene? scene) => scene is not null && values.TryGetValue(scene, out var value) ? value : null;

    /// <summary>The scene's value, made by <paramref name="create"/> on first use.</summary>
    public T GetOrCreate(Scene scene, Func<T> create)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(create);
        // Looked up first: the factory's closure is made only when the value is.
        return values.TryGetValue(scene, out var value) ? value : values.GetValue(scene, _ => create());
    }

    /// <summary>Gives the scene its value; null takes it away again.</summary>
    public void Set(Scene scene, T? value)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (value is null) values.Remove(scene);
        else values.AddOrUpdate(scene, value);
    }
}

/// <summary>What a trimmed build keeps of a per-scene value's type: the table behind it can make one with its parameterless constructor.</summary>
public static class SceneValues
{
    public const DynamicallyAccessedMemberTypes KeptMembers = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;
}
