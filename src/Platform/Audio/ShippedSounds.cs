namespace Platform.Audio;

/// <summary>The sound clips shipped with the game, in the output's Audio/Clips folder (made by tools/make-sounds.cs).</summary>
public static class ShippedSounds
{
    /// <summary>A card lifted or tapped.</summary>
    public const string CardPick = "card-pick";

    /// <summary>A card landing: moves and the deal.</summary>
    public const string CardMove = "card-move";

    /// <summary>The game is won.</summary>
    public const string Win = "win";

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Audio", "Clips");

    /// <summary>Reads a shipped clip by its name (no folder, no extension).</summary>
    public static AudioClip Load(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"'{name}' is not a clip name: a name has no folders.", nameof(name));
        var path = Path.Combine(Folder, name + ".wav");
        if (!File.Exists(path)) throw new FileNotFoundException($"No shipped sound '{name}' (looked for '{path}').", path);
        return AudioClip.Load(path);
    }
}
