/*
 * Overrides values of DeviceInfoDefault so that results do not depend on the machine running the
 * tests. Data path, system name and system version come from init-only properties, which a test
 * sets in an object initializer and the overrides pass on; the other overrides return constants.
 */
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using DevicePlatform = Quorvel.Core.Platform.Platform;

namespace Kit.Tests.Services.Log;

/// <summary>A device with the values the remote log reads, fixed by the test.</summary>
internal sealed class FixedDeviceInfo : DeviceInfoDefault
{
    public string DataPath { get; init; } = string.Empty;

    public string Os { get; init; } = "Android OS 14";

    /// <summary>
    /// Nullable, so a test can also play a device whose version is not known.
    /// </summary>
    public Version? OsVersion { get; init; } = new(14, 0, 1);

    public override string PersistentDataPath => DataPath;

    public override string OperatingSystem => Os;

    public override Version? OperatingSystemVersion => OsVersion;

    public override string DeviceUniqueIdentifier => "device-1";

    public override string CarrierName => "Carrier";

    public override string LocaleCode => "en-US";

    public override string TimeZone => "Europe/Berlin";

    public override FormFactor FormFactor => FormFactor.Phone;

    public override string Manufacturer => "Maker";

    public override string DeviceModel => "Model 7";

    public override ClientId ClientId => ClientId.AndroidPhone;

    public override DevicePlatform Platform => DevicePlatform.Android;
}
