namespace Platform.Files;

/// <summary>
/// The folder where the game keeps its files: "Tavrin" under $XDG_DATA_HOME, or under ~/.local/share
/// when that is unset. Tests point it elsewhere with <see cref="Override"/>.
/// </summary>
public static class PersistentDataFolder
{
    public const string FolderName = "Tavrin";

    private static string? overridePath;

    /// <summary>When set, used in place of the folder above.</summary>
    public static string? Override
    {
        get => Volatile.Read(ref overridePath);
        set => Volatile.Write(ref overridePath, value);
    }

    /// <summary>The folder's full path; not created here.</summary>
    public static string Path => Override ?? Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? xdgDataHome, string home)
    {
        // The XDG rules ignore a relative value.
        var root = !string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(root, FolderName);
    }
}
