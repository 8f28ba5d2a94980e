using System.Globalization;
using System.Runtime.InteropServices;
using Platform.Files;
using Platform.Scenes;

namespace Platform.Device;

/// <summary>
/// What the game and the kit may read about the machine: operating system, model, memory, processors,
/// screen and displays, the user's language and locale, and the persistent data folder. Values that
/// cannot be read are "Unknown" or 0, never an exception.
/// </summary>
public static class DeviceFacts
{
    private static readonly Lazy<string> Model = new(DeviceModelReader.Read);
    private static readonly Lazy<string> Maker = new(DeviceModelReader.ReadManufacturer);
    private static readonly Lazy<(string Name, int Mhz)> Processor = new(ProcessorReader.Read);
    private static Func<DisplayInfo> displays = RaylibDisplays.Read;

    public static OperatingSystemFamily OperatingSystemFamily =>
        OperatingSystem.IsWindows() ? OperatingSystemFamily.Windows
        : OperatingSystem.IsMacOS() ? OperatingSystemFamily.MacOS
        : OperatingSystem.IsLinux() ? OperatingSystemFamily.Linux
        : OperatingSystemFamily.Other;

    /// <summary>The operating system's own description, such as "Linux 6.8.0-45-generic #45-Ubuntu SMP ...".</summary>
    public static string OperatingSystemDescription => RuntimeInformation.OSDescription;

    public static Version OperatingSystemVersion => Environment.OSVersion.Version;

    /// <summary>The machine's maker and model as the operating system reports them; read once.</summary>
    public static string DeviceModel => Model.Value;

    /// <summary>The machine's maker alone ("Dell Inc.", "Apple"); "Unknown" when the system does not say; read once.</summary>
    public static string Manufacturer => Maker.Value;

    /// <summary>Memory the process can use, in megabytes: the machine's, or a container's limit.</summary>
    public static long SystemMemoryMB => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes >> 20;

    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>The processor's name ("Intel(R) Core(TM) i7-8650U CPU @ 1.90GHz"); "Unknown" when the system does not say; read once.</summary>
    public static string ProcessorType => Processor.Value.Name;

    /// <summary>The processor's clock in MHz as the system reports it; 0 when it does not; read once.</summary>
    public static int ProcessorFrequencyMhz => Processor.Value.Mhz;

    /// <summary>The game's screen (its window) in pixels; 0 without a running scene.</summary>
    public static int ScreenWidth => Scene.Current?.Screen.Width ?? 0;

    public static int ScreenHeight => Scene.Current?.Screen.Height ?? 0;

    /// <summary>The window's graphics driver: maker, device, version text and memory; Unknown without a window.</summary>
    public static GraphicsFacts Graphics => GraphicsDriver.Read();

    /// <summary>The displays, read when asked (they change as the window moves between monitors); on the engine thread, as the window system wants.</summary>
    public static DisplayInfo Display => DisplaySource();

    /// <summary>Where <see cref="Display"/> comes from: the window system by default; tests install fixed answers.</summary>
    public static Func<DisplayInfo> DisplaySource
    {
        get => Volatile.Read(ref displays);
        set => Volatile.Write(ref displays, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The user's locale for formats, such as "en-US"; empty when the system names none.</summary>
    public static string LocaleCode => CultureInfo.CurrentCulture.Name;

    /// <summary>The user's language for texts as an ISO 639-1 code, such as "en"; empty when the system names none.</summary>
    public static string LanguageCode => Named(CultureInfo.CurrentUICulture)?.TwoLetterISOLanguageName ?? string.Empty;

    /// <summary>The user's language for texts by its English name, such as "German"; empty when the system names none.</summary>
    public static string LanguageName
    {
        get
        {
            var culture = Named(CultureInfo.CurrentUICulture);
            if (culture is null) return string.Empty;
            while (!culture.IsNeutralCulture && culture.Parent != CultureInfo.InvariantCulture) culture = culture.Parent;
            return culture.EnglishName;
        }
    }

    /// <summary>The folder for the game's own files.</summary>
    public static string PersistentDataPath => PersistentDataFolder.Path;

    private static CultureInfo? Named(CultureInfo culture) => string.IsNullOrEmpty(culture.Name) ? null : culture;
}
