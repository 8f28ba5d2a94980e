/*
 * Stands in for a real platform under the device-info code and records how it is asked. The
 * overrides hand their own member name and the wrapped default's value to Get, which notes the ask
 * and then picks the scripted answer or that default. Tests script answers first through the
 * chained Answer and Throw calls, then read Asks, AskOrder or AsksOf to see what was asked, how
 * often and in which order.
 */
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using DevicePlatform = Quorvel.Core.Platform.Platform;

namespace Kit.Tests.Net.Device;

/// <summary>
/// A platform whose answers the test scripts by value name: each answer is a function called on every ask,
/// so it may throw, change, or count. Unscripted values come from <see cref="DeviceInfoDefault"/>.
/// </summary>
internal sealed class ScriptedDeviceInfo : DeviceInfoWrapper
{
    /// <summary>
    /// Keyed by member name. Scripting a name again replaces its earlier answer, even between two
    /// asks.
    /// </summary>
    private readonly Dictionary<string, Func<object?>> answers = new();

    public ScriptedDeviceInfo()
        : base(new DeviceInfoDefault())
    {
    }

    /// <summary>
    /// A name has no entry until it is first asked, so AsksOf is the way to read a count that may
    /// be zero.
    /// </summary>
    public Dictionary<string, int> Asks { get; } = new();

    /// <summary>
    /// Holds one entry per ask, repeats included, so it grows by one whenever a count in Asks does.
    /// </summary>
    public List<string> AskOrder { get; } = new();

    /// <summary>
    /// The name is not checked: one that matches no override is stored and never read, so callers
    /// should pass nameof of the member.
    /// </summary>
    public ScriptedDeviceInfo Answer(string name, Func<object?> answer)
    {
        answers[name] = answer;
        return this;
    }

    /// <summary>
    /// The value is boxed and later unboxed to the member's exact type. An int such as 640 suits
    /// ScreenWidth, but DeviceMemoryMB is a double and needs 640.0, or the cast in Get throws.
    /// </summary>
    public ScriptedDeviceInfo Answer(string name, object? value) => Answer(name, () => value);

    /// <summary>
    /// Nothing is thrown while scripting. The exception comes at each ask, after that ask has been
    /// counted.
    /// </summary>
    public ScriptedDeviceInfo Throw(string name) => Answer(name, () => throw new InvalidOperationException(name + " failed"));

    public int AsksOf(string name) => Asks.TryGetValue(name, out var count) ? count : 0;

    /// <summary>
    /// The base value is an argument to Get, so it is evaluated on every ask, even when a scripted
    /// answer will be used instead. The other overrides work the same way.
    /// </summary>
    public override string PersistentDataPath => Get(nameof(PersistentDataPath), base.PersistentDataPath);

    public override TriState AreRemoteNotificationsEnabled => Get(nameof(AreRemoteNotificationsEnabled), base.AreRemoteNotificationsEnabled);

    public override string CarrierName => Get(nameof(CarrierName), base.CarrierName);

    public override string ConnectionType => Get(nameof(ConnectionType), base.ConnectionType);

    public override string LocaleCode => Get(nameof(LocaleCode), base.LocaleCode);

    public override FormFactor FormFactor => Get(nameof(FormFactor), base.FormFactor);

    public override ClientId ClientId => Get(nameof(ClientId), base.ClientId);

    public override DevicePlatform Platform => Get(nameof(Platform), base.Platform);

    public override string DeviceUniqueIdentifier => Get(nameof(DeviceUniqueIdentifier), base.DeviceUniqueIdentifier);

    public override string UserAgent => Get(nameof(UserAgent), base.UserAgent);

    public override string DeviceName => Get(nameof(DeviceName), base.DeviceName);

    public override double DeviceMemoryMB => Get(nameof(DeviceMemoryMB), base.DeviceMemoryMB);

    public override double CurrentMemoryMB => Get(nameof(CurrentMemoryMB), base.CurrentMemoryMB);

    public override double RemainingMemoryMB => Get(nameof(RemainingMemoryMB), base.RemainingMemoryMB);

    public override Version? OperatingSystemVersion => Get(nameof(OperatingSystemVersion), base.OperatingSystemVersion);

    public override GPUArchitecture GPUArchitecture => Get(nameof(GPUArchitecture), base.GPUArchitecture);

    public override int GPUMemorySize => Get(nameof(GPUMemorySize), base.GPUMemorySize);

    public override IEnumerable<string> AudioDevices => Get(nameof(AudioDevices), base.AudioDevices);

    public override string AudioPrimaryOutputDevice => Get(nameof(AudioPrimaryOutputDevice), base.AudioPrimaryOutputDevice);

    public override int CPUNumberOfLogicalCores => Get(nameof(CPUNumberOfLogicalCores), base.CPUNumberOfLogicalCores);

    public override int DeviceBatteryLevelPercentage => Get(nameof(DeviceBatteryLevelPercentage), base.DeviceBatteryLevelPercentage);

    public override PowerMode DevicePowerMode => Get(nameof(DevicePowerMode), base.DevicePowerMode);

    public override Size MainDisplaySize => Get(nameof(MainDisplaySize), base.MainDisplaySize);

    public override Rect MainDisplayNotchFrame => Get(nameof(MainDisplayNotchFrame), base.MainDisplayNotchFrame);

    public override float MainDisplayDpi => Get(nameof(MainDisplayDpi), base.MainDisplayDpi);

    public override int ScreenHeight => Get(nameof(ScreenHeight), base.ScreenHeight);

    public override int ScreenWidth => Get(nameof(ScreenWidth), base.ScreenWidth);

    public override double ScreenDpi => Get(nameof(ScreenDpi), base.ScreenDpi);

    public override PhysicalMemoryInfo[] PhysicalMemoryInfos => Get(nameof(PhysicalMemoryInfos), base.PhysicalMemoryInfos);

    public override float TemperatureInCelsius => Get(nameof(TemperatureInCelsius), base.TemperatureInCelsius);

    public override ThermalState ThermalState => Get(nameof(ThermalState), base.ThermalState);

    public override ICollection<DeviceStorageInfo> DeviceStorageInfos => Get(nameof(DeviceStorageInfos), base.DeviceStorageInfos);

    public override DeviceControllerInfo[] DeviceControllerInfos => Get(nameof(DeviceControllerInfos), base.DeviceControllerInfos);

    /// <summary>
    /// The member returns a task, so a scripted answer must be a Task&lt;int&gt;, for example
    /// Task.FromResult(50), and not a bare int.
    /// </summary>
    public override Task<int> CPULoadPercentage() => Get(nameof(CPULoadPercentage), base.CPULoadPercentage());

    /// <summary>
    /// The counters reach only the default's answer. A scripted function does not see them, and
    /// asks with different counters are counted under one name.
    /// </summary>
    public override MemoryUtilizationInfo GetMemoryUtilizationInfo(MemoryUtilizationCounters counters) =>
        Get(nameof(GetMemoryUtilizationInfo), base.GetMemoryUtilizationInfo(counters));

    /// <summary>
    /// Counting comes before the answer runs, so an ask whose answer throws is still recorded. A
    /// scripted null passes for reference types but throws on the unboxing cast for a plain value
    /// type.
    /// </summary>
    private T Get<T>(string name, T fallback)
    {
        Asks[name] = AsksOf(name) + 1;
        AskOrder.Add(name);
        return answers.TryGetValue(name, out var answer) ? (T)answer()! : fallback;
    }
}
