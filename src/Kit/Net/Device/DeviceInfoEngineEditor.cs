/*
 * Supplies device values inside the editor by overriding the engine's common class, which still
 * provides the stored device id, user agent, graphics and display values. Memory size, processor
 * and screen figures come from DeviceFacts, culture and time zone from the static helpers of
 * DeviceInfoDefault, and phone-only values stay unknown. The processor's maker is derived from its
 * name, which in turn comes from an overridable property.
 */
using global::Platform.Device;
using Quorvel.Core.Util;

namespace Quorvel.Core.Platform;

/// <summary>
/// Device information while running inside the engine's editor: the engine's own values where it has them,
/// "Unknown" for everything a phone would tell, and the platform of the build being edited (Android).
/// </summary>
public class DeviceInfoEngineEditor : DeviceInfoEngineCommon
{
    private static readonly string Unknown = DeviceInfoConstants.UnknownValue;

    public override TriState AreRemoteNotificationsEnabled => TriState.Unknown;

    public override TriState AreNotificationsDisplayed => TriState.Unknown;

    public override TriState IsAdTrackingEnabled => TriState.Unknown;

    public override string CarrierName => Unknown;

    public override string ConnectionType => Unknown;

    public override string LocaleCode => DeviceInfoDefault.CurrentCultureName();

    /// <summary>
    /// Reads through LocaleCode, so a subclass that overrides the locale changes both values
    /// together.
    /// </summary>
    public override string PreferredLanguage => LocaleCode;

    public override string TimeZone => DeviceInfoDefault.LocalTimeZoneId();

    public override FormFactor FormFactor => FormFactor.Unknown;

    /// <summary>
    /// With FormFactor fixed at Unknown this gives AndroidPhone, which fits the Android platform
    /// reported below.
    /// </summary>
    public override ClientId ClientId => FormFactor == FormFactor.Tablet ? ClientId.AndroidTablet : ClientId.AndroidPhone;

    public override string OperatingSystem => Unknown;

    public override Version? OperatingSystemVersion => null;

    public override Platform Platform => Platform.Android;

    public override string Manufacturer => Unknown;

    public override string DeviceModel => Unknown;

    public override string DeviceName => Unknown;

    public override double DeviceMemoryMB => DeviceFacts.SystemMemoryMB;

    /// <summary>
    /// Counts the managed heap only, without forcing a collection first. Both divisions are on
    /// whole numbers, so the result is in full megabytes: 1,572,864 bytes gives 1536, then 1.
    /// </summary>
    public override double CurrentMemoryMB => GC.GetTotalMemory(false) / 1024 / 1024;

    public override double RemainingMemoryMB => -1;

    public override string CPUManufacturerName
    {
        get
        {
            // Goes through CPUProcessorName and so ProcessorType; overriding the latter changes
            // the name and the maker alike.
            var name = CPUProcessorName;
            if (name == Unknown)
            {
                return Unknown;
            }

            var words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A name of nothing but blanks splits into no words, and indexing it would throw. A
            // name like "Acme Chip 3000" gives "Acme".
            return words.Length == 0 ? Unknown : words[0];
        }
    }

    public override string CPUArchitectureName => Unknown;

    public override string CPUProcessorName => ProcessorType;

    public override int CPUMaxClockSpeedInMhz => DeviceFacts.ProcessorFrequencyMhz;

    public override int CPUNumberOfPhysicalCores => 0;

    public override int CPUNumberOfLogicalCores => DeviceFacts.ProcessorCount;

    public override int ScreenHeight => DeviceFacts.ScreenHeight;

    public override int ScreenWidth => DeviceFacts.ScreenWidth;

    public override double ScreenDpi => DeviceFacts.Display.Dpi;

    public override PhysicalMemoryInfo[] PhysicalMemoryInfos => [];

    public override string AndroidId => Unknown;

    public override string GoogleAdvertisingId => Unknown;

    public override string GoogleAppSetId => Unknown;

    /// <summary>The engine's name of the processor; its first word names the maker.</summary>
    protected virtual string ProcessorType => DeviceFacts.ProcessorType;

    public override Task<int> CPULoadPercentage() => Task.FromResult(-1);
}
