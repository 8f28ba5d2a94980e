using System.Runtime.InteropServices;
using global::Platform.Device;
using Quorvel.Core.Util;

namespace Quorvel.Core.Platform;

/// <summary>
/// Device information on the desktop, found by <see cref="DeviceInfoBuilder"/> by its full name. It answers as
/// the game's Android build does for a phone or a tablet (<see cref="AndroidStandIn.IsTablet"/>), so the
/// services see the client they expect, but without the Amazon rule: a cloud machine's maker reads
/// "Amazon EC2", which must not turn the game into a Kindle build.
/// </summary>
public class DeviceInfoEngineDesktop : DeviceInfoEngineCommon
{
    private const double BytesPerMegabyte = 1024 * 1024;

    private static readonly string Unknown = DeviceInfoConstants.UnknownValue;

    /// <summary>The engine's data folder, made when missing so files can go there at once.</summary>
    public override string PersistentDataPath
    {
        get
        {
            var path = base.PersistentDataPath;
            try
            {
                Directory.CreateDirectory(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The caller's own write reports the problem where it can act on it.
            }

            return path;
        }
    }

    // No push service and no notification centre of the app's own on the desktop: nobody can say.
    public override TriState AreRemoteNotificationsEnabled => TriState.Unknown;

    public override TriState AreNotificationsDisplayed => TriState.Unknown;

    public override TriState IsAdTrackingEnabled => TriState.False;

    public override string CarrierName => Unknown;

    public override string ConnectionType => Unknown;

    public override string LocaleCode => DeviceInfoDefault.CurrentCultureName();

    public override string PreferredLanguage => LocaleCode;

    public override string TimeZone => DeviceInfoDefault.LocalTimeZoneId();

    public override FormFactor FormFactor => AndroidStandIn.Current.IsTablet ? FormFactor.Tablet : FormFactor.Phone;

    public override ClientId ClientId => AndroidDeviceValues.ClientIdOf(FormFactor);

    public override Platform Platform => Platform.Android;

    public override string OperatingSystem => DeviceFacts.OperatingSystemDescription;

    public override Version? OperatingSystemVersion => DeviceFacts.OperatingSystemVersion;

    public override string Manufacturer => DeviceFacts.Manufacturer;

    public override string DeviceModel => DeviceFacts.DeviceModel;

    // As on the phone: the model, never the machine's own name, which often carries the owner's.
    public override string DeviceName => DeviceModel;

    public override double DeviceMemoryMB => DeviceFacts.SystemMemoryMB;

    public override double CurrentMemoryMB => Environment.WorkingSet / BytesPerMegabyte;

    public override double RemainingMemoryMB
    {
        get
        {
            var memory = GC.GetGCMemoryInfo();
            return (memory.TotalAvailableMemoryBytes - memory.MemoryLoadBytes) / BytesPerMegabyte;
        }
    }

    public override string CPUManufacturerName => Unknown;

    public override string CPUArchitectureName => RuntimeInformation.OSArchitecture.ToString();

    public override string CPUProcessorName => Unknown;

    public override int CPUMaxClockSpeedInMhz => 0;

    public override int CPUNumberOfPhysicalCores => 0;

    public override int CPUNumberOfLogicalCores => DeviceFacts.ProcessorCount;

    public override int ScreenHeight => DeviceFacts.ScreenHeight;

    public override int ScreenWidth => DeviceFacts.ScreenWidth;

    public override double ScreenDpi => DeviceFacts.Display.Dpi;

    public override string AndroidId => Unknown;

    public override string GoogleAdvertisingId =>
        string.IsNullOrEmpty(AndroidStandIn.Current.AdvertisingId) ? Unknown : AndroidStandIn.Current.AdvertisingId;

    public override string GoogleAppSetId => Unknown;

    public override Task<int> CPULoadPercentage() => Task.FromResult(-1);
}
