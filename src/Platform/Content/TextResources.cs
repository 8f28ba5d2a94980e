namespace Platform.Content;

/// <summary>Read-only text resources shipped beside the program, addressed by a relative path such as "buildConfig".</summary>
public static class TextResources
{
    private static string root = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The folder resources are read from; tests may point it elsewhere.</summary>
    public static string Root
    {
        get => Volatile.Read(ref root);
        set => Volatile.Write(ref root, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The text of the resource, or null when it is missing, unreadable, or the path leaves the resource folder.</summary>
    public static string? Load(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) return null;
        var baseDir = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(baseDir, path.EndsWith(".txt", StringComparison.Ordinal) ? path : path + ".txt"));
        if (!full.StartsWith(baseDir.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        try
        {
            return File.Exists(full) ? File.ReadAllText(full) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
