/*
 * Forwards device values from the instance given to the constructor, so that a derived class can
 * override the few values it wants to change. Each property and method here reads the wrapped
 * instance at the moment of the call and keeps no copy, so caching, if wanted, belongs in the
 * wrapped or the derived class. Because a wrapper is itself a DeviceInfoBase, wrappers can be
 * stacked, and a call then passes from the outermost one inward. A virtual member added to
 * DeviceInfoBase but not overridden here would answer from the base class and bypass the wrapped
 * instance.
 */
using Quorvel.Core.Util;

namespace Quorvel.Core.Platform;

/// <summary>A device information that forwards every value to another one; the base for adjusting a few.</summary>
public abstract class DeviceInfoWrapper : DeviceInfoBase
{
    /// <summary>
    /// Private, so a derived class reaches the wrapped values through base, as in base.DeviceModel.
    /// Readonly, so the target stays the same for the life of the wrapper.
    /// </summary>
    private readonly DeviceInfoBase wrappedInstance;

    /// <summary>
    /// Only the reference is stored and no value is read, so constructing a wrapper triggers no
    /// device queries.
    /// </summary>
    protected DeviceInfoWrapper(DeviceInfoBase wrappedInstance)
    {
        // Fails here with ArgumentNullException; otherwise a null would surface only at the first
        // property read, far from the cause.
        ArgumentNullException.ThrowIfNull(wrappedInstance);
        this.wrappedInstance = wrappedInstance;
    }

    public override string PersistentDataPath => wrappedInstance.PersistentDataPath;

    public override TriState AreRemoteNotificationsEnabled => wrappedInstance.AreRemoteNotificationsEnabled;

    public override TriState AreNotificationsDisplayed => wrappedInstance.AreNotificationsDisplayed;

    public override string CarrierName => wrappedInstance.CarrierName;

    public override string ConnectionType => wrappedInstance.ConnectionType;

    public override TriState IsAdTrackingEnabled => wrappedInstance.IsAdTrackingEnabled;

    public override string LocaleCode => wrappedInstance.LocaleCode;

    public override string PreferredLanguage => wrappedInstance.PreferredLanguage;

    public override string TimeZone => wrappedInstance.TimeZone;

    public override FormFactor FormFactor => wrappedInstance.FormFactor;

    public override ClientId ClientId => wrappedInstance.ClientId;

    public override string OperatingSystem => wrappedInstance.OperatingSystem;

    public override Platform Platform => wrappedInstance.Platform;

    public override string Manufacturer => wrappedInstance.Manufacturer;

    public override string DeviceModel => wrappedInstance.DeviceModel;

    public override string DeviceUniqueIdentifier => wrappedInstance.DeviceUniqueIdentifier;

    public override string UserAgent => wrappedInstance.UserAgent;

    public override string DeviceName => wrappedInstance.DeviceName;

    public override double DeviceMemoryMB => wrappedInstance.DeviceMemoryMB;

    public override double CurrentMemoryMB => wrappedInstance.CurrentMemoryMB;

    public override double RemainingMemoryMB => wrappedInstance.RemainingMemoryMB;

    /// <summary>
    /// A null version passes through unchanged, so callers of a wrapper need the same null check as
    /// callers of the wrapped instance.
    /// </summary>
    public override Version? OperatingSystemVersion => wrappedInstance.OperatingSystemVersion;

    public override string GPUManufacturer => wrappedInstance.GPUManufacturer;

    public override GPUArchitecture GPUArchitecture => wrappedInstance.GPUArchitecture;

    public override string GPUName => wrappedInstance.GPUName;

    public override int GPUMemorySize => wrappedInstance.GPUMemorySize;

    public override GPUMemoryType GPUMemoryType => wrappedInstance.GPUMemoryType;

    public override string GPUDriverVersion => wrappedInstance.GPUDriverVersion;

    public override string GPUDriverList => wrappedInstance.GPUDriverList;

    public override string GraphicsApiName => wrappedInstance.GraphicsApiName;

    public override string GraphicsApiVersion => wrappedInstance.GraphicsApiVersion;

    public override string GraphicsApiFeatureLevel => wrappedInstance.GraphicsApiFeatureLevel;

    /// <summary>
    /// Hands on the wrapped sequence itself, neither copied nor enumerated here.
    /// </summary>
    public override IEnumerable<string> AudioDevices => wrappedInstance.AudioDevices;

    public override string AudioPrimaryInputDevice => wrappedInstance.AudioPrimaryInputDevice;

    public override string AudioPrimaryOutputDevice => wrappedInstance.AudioPrimaryOutputDevice;

    public override string AudioPrimaryOutputChannels => wrappedInstance.AudioPrimaryOutputChannels;

    public override string CPUManufacturerName => wrappedInstance.CPUManufacturerName;

    public override string CPUArchitectureName => wrappedInstance.CPUArchitectureName;

    public override string CPUProcessorName => wrappedInstance.CPUProcessorName;

    public override int CPUMaxClockSpeedInMhz => wrappedInstance.CPUMaxClockSpeedInMhz;

    public override int CPUNumberOfPhysicalCores => wrappedInstance.CPUNumberOfPhysicalCores;

    public override int CPUNumberOfLogicalCores => wrappedInstance.CPUNumberOfLogicalCores;

    public override int DeviceBatteryLevelPercentage => wrappedInstance.DeviceBatteryLevelPercentage;

    public override PowerMode DevicePowerMode => wrappedInstance.DevicePowerMode;

    public override BatteryChargingStatus DeviceBatteryChargingStatus => wrappedInstance.DeviceBatteryChargingStatus;

    public override int DisplayCount => wrappedInstance.DisplayCount;

    public override Size VirtualScreenSize => wrappedInstance.VirtualScreenSize;

    /// <summary>
    /// Comes from the wrapped instance as a whole. A derived class that overrides only ScreenWidth
    /// or ScreenHeight leaves this size as it was, because the wrapped object does not see
    /// overrides made out here.
    /// </summary>
    public override Size MainDisplaySize => wrappedInstance.MainDisplaySize;

    public override Size MainDisplayPhysicalSize => wrappedInstance.MainDisplayPhysicalSize;

    public override Rect MainDisplayNotchFrame => wrappedInstance.MainDisplayNotchFrame;

    public override float MainDisplayDpi => wrappedInstance.MainDisplayDpi;

    public override int MainDisplayRefreshRate => wrappedInstance.MainDisplayRefreshRate;

    public override int ScreenHeight => wrappedInstance.ScreenHeight;

    public override int ScreenWidth => wrappedInstance.ScreenWidth;

    public override double ScreenDpi => wrappedInstance.ScreenDpi;

    /// <summary>
    /// The same array reference the wrapped instance returns; a caller that writes into it changes
    /// what other holders of that array see.
    /// </summary>
    public override PhysicalMemoryInfo[] PhysicalMemoryInfos => wrappedInstance.PhysicalMemoryInfos;

    public override MemoryUtilizationInfo MemoryUtilizationInfo => wrappedInstance.MemoryUtilizationInfo;

    public override float TemperatureInCelsius => wrappedInstance.TemperatureInCelsius;

    public override ThermalState ThermalState => wrappedInstance.ThermalState;

    /// <summary>
    /// Passed on by reference like the arrays, so adding to or clearing it acts on the wrapped
    /// instance's own result.
    /// </summary>
    public override ICollection<DeviceStorageInfo> DeviceStorageInfos => wrappedInstance.DeviceStorageInfos;

    public override DeviceControllerInfo[] DeviceControllerInfos => wrappedInstance.DeviceControllerInfos;

    public override string AndroidId => wrappedInstance.AndroidId;

    public override string GoogleAdvertisingId => wrappedInstance.GoogleAdvertisingId;

    public override string GoogleAppSetId => wrappedInstance.GoogleAppSetId;

    /// <summary>
    /// Returns the wrapped task without awaiting it, so its result, failure or cancellation reaches
    /// the caller unchanged.
    /// </summary>
    public override Task<int> CPULoadPercentage() => wrappedInstance.CPULoadPercentage();

    /// <summary>
    /// The flags go through unaltered; a derived class that wants to limit the counters can mask
    /// them before calling base.
    /// </summary>
    public override MemoryUtilizationInfo GetMemoryUtilizationInfo(MemoryUtilizationCounters counters) =>
        wrappedInstance.GetMemoryUtilizationInfo(counters);
}
