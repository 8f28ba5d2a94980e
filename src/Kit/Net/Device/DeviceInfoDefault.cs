/*
 * Answers device queries with fixed placeholders, except for three things the runtime can supply:
 * the culture name, the time zone id and a generated device id. Text values fall back to the
 * shared unknown text, enums to their Unknown member and most numbers to 0, though remaining
 * memory and CPU load use -1. The generated id is the object's only changing state. The two static
 * helpers at the end hold the culture and time zone fallbacks, and the engine's desktop and editor
 * classes call them too.
 */
using System.Globalization;
using Quorvel.Core.Util;

namespace Quorvel.Core.Platform;

/// <summary>The device information of a build without a platform class: known values from the runtime, "Unknown" or 0 elsewhere.</summary>
public class DeviceInfoDefault : DeviceInfoBase
{
    private static readonly string Unknown = DeviceInfoConstants.UnknownValue;

    /// <summary>
    /// Null until DeviceUniqueIdentifier is first read, then fixed for the life of this object.
    /// Nothing stores it, so a second instance or a new run answers with a different id.
    /// </summary>
    private string? deviceUniqueIdentifier;

    public override string PersistentDataPath => string.Empty;

    public override TriState AreRemoteNotificationsEnabled => TriState.Unknown;

    public override TriState AreNotificationsDisplayed => TriState.Unknown;

    public override TriState IsAdTrackingEnabled => TriState.Unknown;

    public override string CarrierName => Unknown;

    public override string ConnectionType => Unknown;

    public override string LocaleCode => CurrentCultureName();

    public override string PreferredLanguage => CurrentCultureName();

    public override string TimeZone => LocalTimeZoneId();

    public override FormFactor FormFactor => FormFactor.Unknown;

    /// <summary>
    /// FormFactor is Unknown here, so this gives AndroidPhone. The test matters to a subclass that
    /// overrides FormFactor: returning Tablet there switches this to AndroidTablet with no further
    /// override.
    /// </summary>
    public override ClientId ClientId => FormFactor == FormFactor.Tablet ? ClientId.AndroidTablet : ClientId.AndroidPhone;

    public override string OperatingSystem => Unknown;

    public override Platform Platform => Platform.Unknown;

    public override string Manufacturer => Unknown;

    public override string DeviceModel => Unknown;

    // Made on first read and kept in this object only.
    public override string DeviceUniqueIdentifier => deviceUniqueIdentifier ??= Guid.NewGuid().ToString();

    public override string UserAgent => Unknown;

    public override string DeviceName => Unknown;

    public override double DeviceMemoryMB => 0;

    public override double CurrentMemoryMB => 0;

    /// <summary>
    /// Negative, so it can be told apart from a true reading of no memory left; the two memory
    /// values above use 0 instead.
    /// </summary>
    public override double RemainingMemoryMB => -1;

    /// <summary>
    /// Null rather than a zero version, so callers must check before comparing versions.
    /// </summary>
    public override Version? OperatingSystemVersion => null;

    public override string GPUManufacturer => Unknown;

    public override GPUArchitecture GPUArchitecture => GPUArchitecture.Unknown;

    public override string GPUName => Unknown;

    public override int GPUMemorySize => 0;

    public override GPUMemoryType GPUMemoryType => GPUMemoryType.Unknown;

    public override string GPUDriverVersion => Unknown;

    public override string GPUDriverList => Unknown;

    public override string GraphicsApiName => Unknown;

    public override string GraphicsApiVersion => Unknown;

    public override string GraphicsApiFeatureLevel => Unknown;

    /// <summary>
    /// A new list on each read, so a caller that adds to it changes only its own copy.
    /// </summary>
    public override IEnumerable<string> AudioDevices => new List<string>();

    public override string AudioPrimaryInputDevice => Unknown;

    public override string AudioPrimaryOutputDevice => Unknown;

    public override string AudioPrimaryOutputChannels => Unknown;

    public override string CPUManufacturerName => Unknown;

    public override string CPUArchitectureName => Unknown;

    public override string CPUProcessorName => Unknown;

    public override int CPUMaxClockSpeedInMhz => 0;

    public override int CPUNumberOfPhysicalCores => 0;

    public override int CPUNumberOfLogicalCores => 0;

    public override int DeviceBatteryLevelPercentage => 0;

    public override PowerMode DevicePowerMode => PowerMode.Unknown;

    public override BatteryChargingStatus DeviceBatteryChargingStatus => BatteryChargingStatus.Unknown;

    public override int DisplayCount => 0;

    public override Size VirtualScreenSize => new();

    public override Size MainDisplaySize => new();

    public override Size MainDisplayPhysicalSize => new();

    public override Rect MainDisplayNotchFrame => new();

    public override float MainDisplayDpi => 0;

    public override int MainDisplayRefreshRate => 0;

    public override int ScreenHeight => 0;

    public override int ScreenWidth => 0;

    public override double ScreenDpi => 0;

    public override PhysicalMemoryInfo[] PhysicalMemoryInfos => [];

    public override MemoryUtilizationInfo MemoryUtilizationInfo => new();

    public override float TemperatureInCelsius => 0;

    public override ThermalState ThermalState => ThermalState.Unknown;

    public override ICollection<DeviceStorageInfo> DeviceStorageInfos => new List<DeviceStorageInfo>();

    public override DeviceControllerInfo[] DeviceControllerInfos => [];

    public override string AndroidId => Unknown;

    public override string GoogleAdvertisingId => Unknown;

    public override string GoogleAppSetId => Unknown;

    /// <summary>
    /// The task is already complete, so awaiting it does not wait; -1 lies outside the 0 to 100
    /// range of a real percentage.
    /// </summary>
    public override Task<int> CPULoadPercentage() => Task.FromResult(-1);

    /// <summary>
    /// The requested counters are ignored: any selection gets a newly made, unfilled result.
    /// </summary>
    public override MemoryUtilizationInfo GetMemoryUtilizationInfo(MemoryUtilizationCounters counters) => new();

    /// <summary>The current culture's name, or "en-US" when the system names none.</summary>
    internal static string CurrentCultureName()
    {
        // The invariant culture has an empty name, which is the case the fallback covers. A
        // culture such as "de-DE" passes through unchanged.
        var name = CultureInfo.CurrentCulture.Name;
        return string.IsNullOrEmpty(name) ? "en-US" : name;
    }

    /// <summary>The local time zone's id; "Unknown" when it is empty, the placeholder "Local", or cannot be read.</summary>
    internal static string LocalTimeZoneId()
    {
        try
        {
            // Looking up the local zone can itself throw, so it has to stay inside the try.
            var id = TimeZoneInfo.Local.Id;
            return string.IsNullOrEmpty(id) || id == "Local" ? Unknown : id;
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException or System.Security.SecurityException)
        {
            // Only the three listed exception types become "Unknown"; any other exception still
            // reaches the caller.
            return Unknown;
        }
    }
}
