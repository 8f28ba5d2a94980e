using System.Globalization;
using global::Platform.Device;
using global::Platform.Hosting;
using global::Platform.Storage;

namespace Quorvel.Core.Platform;

/// <summary>
/// The device values the engine itself knows: data folder, stored device id, user agent, displays, memory
/// counters. A platform's class derives from it and answers the rest.
/// </summary>
public abstract class DeviceInfoEngineCommon : DeviceInfoBase
{
    public const string DeviceUniqueIdentifierKey = "Quorvel_Core_EngineUtil_DeviceInfo_DeviceUniqueIdentifierKey";

    private static readonly string Unknown = DeviceInfoConstants.UnknownValue;

    public override string PersistentDataPath => DeviceFacts.PersistentDataPath;

    /// <summary>
    /// The installation's id: read from the stored preferences, or made, stored and saved on first use. A
    /// stored text that is empty or not an id (damaged) is made anew too, or the device would read "Unknown" for good.
    /// </summary>
    public override string DeviceUniqueIdentifier
    {
        get
        {
            var store = StoredPreferences.Current;
            if (store.HasKey(DeviceUniqueIdentifierKey) && store.GetString(DeviceUniqueIdentifierKey) is { } stored && IsIdForm(stored))
            {
                return stored;
            }

            var id = Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);
            try
            {
                store.SetString(DeviceUniqueIdentifierKey, id);
                store.Save();
            }
            catch (Exception)
            {
                // A store that cannot keep it still gets this run an id; the next run makes another.
            }

            return id;
        }
    }

    /// <summary>Whether a text is a device id: a GUID in its 8-4-4-4-12 hexadecimal form.</summary>
    public static bool IsIdForm(string? text) => text is { Length: 36 } && Guid.TryParseExact(text, "D", out _);

    public override string UserAgent => FormatUserAgent(
        Application.ProductName,
        Application.Version,
        DeviceFacts.OperatingSystemFamily.ToString(),
        DeviceFacts.OperatingSystemDescription,
        DeviceFacts.DeviceModel);

    /// <summary>Battery level, 0 to 1; -1 when the engine does not know (a desktop without a battery reading).</summary>
    protected virtual float BatteryLevel => -1;

    /// <summary>The engine's graphics device version text (the driver's GL_VERSION); none when no graphics device is known.</summary>
    protected virtual string? GraphicsDeviceVersion => DeviceFacts.Graphics is { IsKnown: true } graphics ? graphics.Version : null;

    public override int DeviceBatteryLevelPercentage => (int)(BatteryLevel * 100);

    public override PowerMode DevicePowerMode => PowerMode.Unknown;

    public override BatteryChargingStatus DeviceBatteryChargingStatus => BatteryChargingStatus.Unknown;

    public override string GPUManufacturer => DeviceFacts.Graphics.Vendor;

    public override string GPUName => DeviceFacts.Graphics.Renderer;

    public override GPUArchitecture GPUArchitecture => GPUArchitecture.Unknown;

    public override GPUMemoryType GPUMemoryType => GPUMemoryType.Unknown;

    public override int GPUMemorySize => DeviceFacts.Graphics.MemoryMB;

    public override string GPUDriverVersion => Unknown;

    public override string GPUDriverList => Unknown;

    /// <summary>The game draws through desktop OpenGL: "open_gl" once its driver answered.</summary>
    public override string GraphicsApiName => DeviceFacts.Graphics.IsKnown ? "open_gl" : Unknown;

    public override string GraphicsApiVersion => GraphicsApiVersionOf(GraphicsDeviceVersion);

    public override string GraphicsApiFeatureLevel => GraphicsApiFeatureLevelOf(GraphicsDeviceVersion);

    public override IEnumerable<string> AudioDevices => new List<string>();

    public override string AudioPrimaryInputDevice => Unknown;

    public override string AudioPrimaryOutputDevice => Unknown;

    public override string AudioPrimaryOutputChannels => Unknown;

    public override PhysicalMemoryInfo[] PhysicalMemoryInfos => [];

    public override MemoryUtilizationInfo MemoryUtilizationInfo => GetMemoryUtilizationInfo(MemoryUtilizationCounters.All);

    public override int DisplayCount => DeviceFacts.Display.Count;

    public override Size VirtualScreenSize => MainDisplaySize;

    public override Size MainDisplaySize
    {
        get
        {
            var display = DeviceFacts.Display;
            return new Size(display.Width, display.Height);
        }
    }

    public override Size MainDisplayPhysicalSize
    {
        get
        {
            var size = MainDisplaySize;
            var dpi = MainDisplayDpi;
            return dpi == 0 ? new Size() : new Size(size.Width / dpi, size.Height / dpi);
        }
    }

    public override Rect MainDisplayNotchFrame => new();

    public override float MainDisplayDpi => DeviceFacts.Display.Dpi;

    public override int MainDisplayRefreshRate => DeviceFacts.Display.RefreshRate;

    public override float TemperatureInCelsius => 0;

    public override ThermalState ThermalState => ThermalState.Unknown;

    public override ICollection<DeviceStorageInfo> DeviceStorageInfos => new List<DeviceStorageInfo>();

    // A desktop has a mouse and no touch screen; the engine reports no game controllers.
    public override DeviceControllerInfo[] DeviceControllerInfos =>
        [new DeviceControllerInfo(DeviceControllerType.Mouse, Unknown, DeviceInfoApiMethod.EngineLegacyInputManager)];

    public override MemoryUtilizationInfo GetMemoryUtilizationInfo(MemoryUtilizationCounters counters)
    {
        var recorder = new MemoryUtilizationRecorder();
        recorder.PerformanceMemoryUtilizationInit(counters);
        try
        {
            return recorder.GetPerformanceMemoryUtilization();
        }
        finally
        {
            recorder.PerformanceMemoryUtilizationDispose();
        }
    }

    /// <summary>"{product}/{version} @{os family}; U; {os description}; {device model}_", in the invariant culture.</summary>
    public static string FormatUserAgent(string productName, string version, string operatingSystemFamily, string operatingSystem, string deviceModel) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1} @{2}; U; {3}; {4}_", productName, version, operatingSystemFamily, operatingSystem, deviceModel);

    /// <summary>The first blank-separated word of the version text that reads as an invariant number; "Unknown" otherwise.</summary>
    public static string GraphicsApiVersionOf(string? versionText)
    {
        if (string.IsNullOrEmpty(versionText))
        {
            return Unknown;
        }

        foreach (var word in versionText.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            {
                return word;
            }
        }

        return Unknown;
    }

    /// <summary>The text between the version text's first "[" and the next "]"; "Unknown" otherwise.</summary>
    public static string GraphicsApiFeatureLevelOf(string? versionText)
    {
        var open = versionText?.IndexOf('[', StringComparison.Ordinal) ?? -1;
        if (open < 0)
        {
            return Unknown;
        }

        var close = versionText!.IndexOf(']', open + 1);
        return close < 0 ? Unknown : versionText.Substring(open + 1, close - open - 1);
    }
}
