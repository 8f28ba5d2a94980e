/*
 * Defines the contract shared by the classes that read device facts and the decorator that guards
 * them. DeviceInfoBuilder creates a platform implementation, calls Initialize, and wraps it in
 * DeviceInfoCacheDecorator, which derives from this same class and so can be used wherever a
 * DeviceInfoBase is expected. An implementation may throw, or answer null or NoValue; the
 * decorator turns those answers into fallbacks.
 */
using Quorvel.Core.Util;

namespace Quorvel.Core.Platform;

/// <summary>
/// Read-only facts about the device the kit runs on. Consumers hold the caching wrapper
/// (<see cref="DeviceInfoCacheDecorator"/>), whose getters never throw and never give null.
/// </summary>
public abstract class DeviceInfoBase
{
    protected DeviceInfoBase()
    {
    }

    /// <summary>Writable folder for the app's own files.</summary>
    public abstract string PersistentDataPath { get; }

    public abstract TriState AreRemoteNotificationsEnabled { get; }

    public abstract TriState AreNotificationsDisplayed { get; }

    public abstract string CarrierName { get; }

    public abstract string ConnectionType { get; }

    public abstract TriState IsAdTrackingEnabled { get; }

    public abstract string LocaleCode { get; }

    public abstract string PreferredLanguage { get; }

    public abstract string TimeZone { get; }

    /// <summary>
    /// NoValue stands for no answer: the decorator reports Unknown and asks again at the next read.
    /// Any other value is kept.
    /// </summary>
    public abstract FormFactor FormFactor { get; }

    /// <summary>The client-platform id sent to the services with every request.</summary>
    public abstract ClientId ClientId { get; }

    public abstract string OperatingSystem { get; }

    public abstract Platform Platform { get; }

    public abstract string Manufacturer { get; }

    public abstract string DeviceModel { get; }

    /// <summary>An id made once per installation.</summary>
    public abstract string DeviceUniqueIdentifier { get; }

    /// <summary>
    /// The decorator keeps the outcome of its first read, even a failure, so the text must be
    /// available by then.
    /// </summary>
    public abstract string UserAgent { get; }

    public abstract string DeviceName { get; }

    public abstract double DeviceMemoryMB { get; }

    public abstract double CurrentMemoryMB { get; }

    public abstract double RemainingMemoryMB { get; }

    /// <summary>The operating system's version; null when unknown.</summary>
    public abstract Version? OperatingSystemVersion { get; }

    public abstract string GPUManufacturer { get; }

    public abstract GPUArchitecture GPUArchitecture { get; }

    public abstract string GPUName { get; }

    /// <summary>
    /// Zero is a valid answer and is kept by the decorator; a negative one reads as 0 and is asked
    /// again.
    /// </summary>
    public abstract int GPUMemorySize { get; }

    public abstract GPUMemoryType GPUMemoryType { get; }

    public abstract string GPUDriverVersion { get; }

    public abstract string GPUDriverList { get; }

    public abstract string GraphicsApiName { get; }

    public abstract string GraphicsApiVersion { get; }

    public abstract string GraphicsApiFeatureLevel { get; }

    /// <summary>
    /// The decorator copies the sequence into a new list at each read, so a lazy sequence is
    /// enumerated every time.
    /// </summary>
    public abstract IEnumerable<string> AudioDevices { get; }

    public abstract string AudioPrimaryInputDevice { get; }

    public abstract string AudioPrimaryOutputDevice { get; }

    public abstract string AudioPrimaryOutputChannels { get; }

    public abstract string CPUManufacturerName { get; }

    public abstract string CPUArchitectureName { get; }

    public abstract string CPUProcessorName { get; }

    public abstract int CPUMaxClockSpeedInMhz { get; }

    public abstract int CPUNumberOfPhysicalCores { get; }

    public abstract int CPUNumberOfLogicalCores { get; }

    /// <summary>
    /// The decorator raises negative answers to 0, so its consumers cannot tell an unknown level
    /// from an empty battery.
    /// </summary>
    public abstract int DeviceBatteryLevelPercentage { get; }

    public abstract PowerMode DevicePowerMode { get; }

    public abstract BatteryChargingStatus DeviceBatteryChargingStatus { get; }

    public abstract int DisplayCount { get; }

    public abstract Size VirtualScreenSize { get; }

    public abstract Size MainDisplaySize { get; }

    /// <summary>The main display in inches.</summary>
    public abstract Size MainDisplayPhysicalSize { get; }

    /// <summary>The display's cut-out; zero when it has none.</summary>
    public abstract Rect MainDisplayNotchFrame { get; }

    public abstract float MainDisplayDpi { get; }

    public abstract int MainDisplayRefreshRate { get; }

    /// <summary>
    /// The decorator keeps only a height above zero; after 0 or less it asks again.
    /// </summary>
    public abstract int ScreenHeight { get; }

    public abstract int ScreenWidth { get; }

    public abstract double ScreenDpi { get; }

    /// <summary>
    /// The decorator keeps the array, or an empty one after an exception; only a null answer is
    /// asked again.
    /// </summary>
    public abstract PhysicalMemoryInfo[] PhysicalMemoryInfos { get; }

    public abstract MemoryUtilizationInfo MemoryUtilizationInfo { get; }

    /// <summary>
    /// The decorator reports an answer of exactly -1000 as 0.
    /// </summary>
    public abstract float TemperatureInCelsius { get; }

    public abstract ThermalState ThermalState { get; }

    public abstract ICollection<DeviceStorageInfo> DeviceStorageInfos { get; }

    public abstract DeviceControllerInfo[] DeviceControllerInfos { get; }

    /// <summary>
    /// Null means not known yet and is asked again by the decorator; any other text, even an empty
    /// one, is kept.
    /// </summary>
    public abstract string AndroidId { get; }

    public abstract string GoogleAdvertisingId { get; }

    public abstract string GoogleAppSetId { get; }

    /// <summary>Processor load in percent; -1 when unknown.</summary>
    public abstract Task<int> CPULoadPercentage();

    /// <summary>
    /// The decorator also serves its MemoryUtilizationInfo property through this method, with All
    /// as the argument, and does not read the wrapped instance's property.
    /// </summary>
    public abstract MemoryUtilizationInfo GetMemoryUtilizationInfo(MemoryUtilizationCounters counters);

    /// <summary>Start-up hook, called once by <see cref="DeviceInfoBuilder"/> after construction.</summary>
    public virtual void Initialize()
    {
    }
}
