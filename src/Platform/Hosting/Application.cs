namespace Platform.Hosting;

/// <summary>Process-wide application settings the game sets at start-up.</summary>
public static class Application
{
    private static int targetFrameRate = 60;
    private static string? productName;
    private static string? version;

    /// <summary>Frames per second the desktop host aims for.</summary>
    public static int TargetFrameRate
    {
        get => Volatile.Read(ref targetFrameRate);
        set
        {
            if (value is < 1 or > 1000) throw new ArgumentOutOfRangeException(nameof(value), value, "The frame rate must lie between 1 and 1000.");
            Volatile.Write(ref targetFrameRate, value);
        }
    }

    /// <summary>The product's name as players see it; the entry program's product name until the game sets one.</summary>
    public static string ProductName
    {
        get => Volatile.Read(ref productName) ?? EntryProductName();
        set => Volatile.Write(ref productName, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The product's version text; the entry program's version until the game sets one.</summary>
    public static string Version
    {
        get => Volatile.Read(ref version) ?? EntryVersion();
        set => Volatile.Write(ref version, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The version text of this engine layer itself, as services that report the engine read it.</summary>
    public static string EngineVersion { get; } = typeof(Application).Assembly.GetName().Version?.ToString() ?? "0";

    private static string EntryProductName()
    {
        var entry = System.Reflection.Assembly.GetEntryAssembly();
        return entry?.GetCustomAttributes(typeof(System.Reflection.AssemblyProductAttribute), false)
                   .OfType<System.Reflection.AssemblyProductAttribute>().FirstOrDefault()?.Product
               ?? entry?.GetName().Name
               ?? "Unknown";
    }

    private static string EntryVersion()
    {
        var entry = System.Reflection.Assembly.GetEntryAssembly();
        var informational = entry?.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion;

        // Build metadata after "+" (the source revision) is no part of a version players see.
        return informational?.Split('+')[0] ?? entry?.GetName().Version?.ToString() ?? "0";
    }
}
