/*
 * Backs overrides of the device information with settable properties, so a test can change a fact
 * at any time and the next read through the base type returns the new value. Anything not
 * overridden here still comes from DeviceInfoDefault.
 */
using Quorvel.Core.Platform;
using Quorvel.Core.Util;

namespace Kit.Tests.Track.Support;

/// <summary>The default device with the facts the tracking reports read set by the test.</summary>
internal sealed class TrackDevice : DeviceInfoDefault
{
    public ClientId Client { get; set; } = ClientId.AndroidPhone;

    /// <summary>
    /// Empty by default, which in the container tests means that no queue stores are created.
    /// </summary>
    public string DataPath { get; set; } = string.Empty;

    public Version? OsVersion { get; set; } = new(14, 0);

    public string Zone { get; set; } = "Europe/Oslo";

    public string Language { get; set; } = "en-GB";

    /// <summary>
    /// The hardware lists start empty, so a test that needs memory, controllers, audio or storage
    /// entries has to supply them.
    /// </summary>
    public PhysicalMemoryInfo[] Ram { get; set; } = [];

    public DeviceControllerInfo[] Controllers { get; set; } = [];

    public List<string> Audio { get; set; } = [];

    public List<DeviceStorageInfo> Storage { get; set; } = [];

    public Size Display { get; set; } = new(1080, 2340);

    public Size PhysicalSize { get; set; } = new(3, 4);

    public Rect Notch { get; set; } = new();

    public override ClientId ClientId => Client;

    public override string PersistentDataPath => DataPath;

    public override Version? OperatingSystemVersion => OsVersion;

    public override string TimeZone => Zone;

    public override string PreferredLanguage => Language;

    public override PhysicalMemoryInfo[] PhysicalMemoryInfos => Ram;

    public override DeviceControllerInfo[] DeviceControllerInfos => Controllers;

    public override IEnumerable<string> AudioDevices => Audio;

    public override ICollection<DeviceStorageInfo> DeviceStorageInfos => Storage;

    public override Size MainDisplaySize => Display;

    /// <summary>
    /// Shares Display with MainDisplaySize, so the two sizes change together and a test cannot set
    /// them apart.
    /// </summary>
    public override Size VirtualScreenSize => Display;

    public override Size MainDisplayPhysicalSize => PhysicalSize;

    public override Rect MainDisplayNotchFrame => Notch;
}
