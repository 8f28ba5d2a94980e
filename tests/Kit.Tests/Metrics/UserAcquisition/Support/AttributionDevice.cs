/*
 * Gives the strategy under test a device whose facts a test can change: the overrides read the
 * settable properties at each access, so a change made before a session starts shows in its
 * reports. The platform, system name and model are fixed.
 */
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using DevicePlatform = Quorvel.Core.Platform.Platform;

namespace Kit.Tests.Metrics.UserAcquisition.Support;

/// <summary>A phone with the facts the attribution reports read, set by the test.</summary>
internal sealed class AttributionDevice : DeviceInfoDefault
{
    public string AdvertisingId { get; set; } = DeviceInfoConstants.UnknownValue;

    public string Android { get; set; } = DeviceInfoConstants.UnknownValue;

    /// <summary>
    /// The device event falls back to this id when neither the advertising id nor the Android id is
    /// known.
    /// </summary>
    public string UniqueId { get; set; } = "duid-1";

    public ClientId Client { get; set; } = ClientId.AndroidPhone;

    public Version? OsVersion { get; set; } = new(14, 0);

    public override string GoogleAdvertisingId => AdvertisingId;

    public override string AndroidId => Android;

    public override string DeviceUniqueIdentifier => UniqueId;

    public override ClientId ClientId => Client;

    public override DevicePlatform Platform => DevicePlatform.Android;

    public override string OperatingSystem => "Android OS 14";

    public override string DeviceModel => "Maker Phone 9";

    public override Version? OperatingSystemVersion => OsVersion;
}
