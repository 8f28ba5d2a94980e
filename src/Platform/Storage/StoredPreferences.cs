using Platform.Scenes;

namespace Platform.Storage;

/// <summary>
/// The stored preferences, as the engine offers them to game code: the current scene's store when that
/// scene was given one (<see cref="SetSceneStore"/>: tests give each scene its own), else the one
/// process-wide store. The host installs the file-backed store at start-up; until then (and in tests
/// that do not set one) it is in memory.
/// </summary>
public static class StoredPreferences
{
    private static readonly SceneValues<IPreferenceStore> SceneStores = new();
    private static IPreferenceStore processStore = new MemoryPreferenceStore();

    /// <summary>The current scene's store, else the process-wide one; setting replaces the process-wide one.</summary>
    public static IPreferenceStore Current
    {
        get => SceneStores.Find(Scene.Current) ?? Volatile.Read(ref processStore);
        set => Volatile.Write(ref processStore, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The store <paramref name="scene"/> reads and writes; the process-wide one unless it was given its own.</summary>
    public static IPreferenceStore For(Scene scene) => SceneStores.Find(scene) ?? Volatile.Read(ref processStore);

    /// <summary>Gives <paramref name="scene"/> a store of its own; null returns it to the process-wide one.</summary>
    public static void SetSceneStore(Scene scene, IPreferenceStore? store) => SceneStores.Set(scene, store);
}
