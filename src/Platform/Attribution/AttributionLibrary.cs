using Platform.Files;
using Platform.Scenes;

namespace Platform.Attribution;

/// <summary>
/// The attribution library the game's code reaches: the current scene's when that scene was given one
/// (<see cref="SetSceneLibrary"/>: tests give each scene its own), else the one process-wide library,
/// which is the recording stand-in in the data folder's "attribution" folder, made on first use.
/// </summary>
public static class AttributionLibrary
{
    public const string FolderName = "attribution";

    private static readonly SceneValues<IAttributionLibrary> SceneLibraries = new();
    private static IAttributionLibrary? processLibrary;

    /// <summary>The current scene's library, else the process-wide one; setting replaces the process-wide one.</summary>
    public static IAttributionLibrary Current
    {
        get => SceneLibraries.Find(Scene.Current) ?? ProcessLibrary();
        set => Volatile.Write(ref processLibrary, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static string DefaultFolder => Path.Combine(PersistentDataFolder.Path, FolderName);

    /// <summary>Gives <paramref name="scene"/> a library of its own; null returns it to the process-wide one.</summary>
    public static void SetSceneLibrary(Scene scene, IAttributionLibrary? library) => SceneLibraries.Set(scene, library);

    private static IAttributionLibrary ProcessLibrary()
    {
        if (Volatile.Read(ref processLibrary) is { } made)
        {
            return made;
        }

        Interlocked.CompareExchange(ref processLibrary, new RecordingAttributionLibrary(DefaultFolder), null);
        return processLibrary!;
    }
}
