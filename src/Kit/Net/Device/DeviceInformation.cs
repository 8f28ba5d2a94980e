/*
 * Gives callers one object whose getters read the DeviceInfoBase it currently holds.
 * InitializeWithCustomImplementation swaps that instance both here and in the static DeviceInfo,
 * so the two ways of access agree afterwards. Another DeviceInformation object created earlier
 * keeps the instance it was given. The cache methods store nothing, since values are read through
 * on each call.
 */
using Quorvel.Core.Util;

namespace Quorvel.Core.Platform;

/// <summary>The container's face of device information: each getter reads the shared instance when called.</summary>
public class DeviceInformation
{
    /// <summary>
    /// Not readonly, because InitializeWithCustomImplementation replaces it; the guards there and
    /// in the constructor keep it from being null.
    /// </summary>
    private DeviceInfoBase deviceInfo;

    public DeviceInformation(DeviceInfoBase deviceInfo)
    {
        ArgumentNullException.ThrowIfNull(deviceInfo);
        this.deviceInfo = deviceInfo;
    }

    /// <summary>
    /// Returns the instance held now; a reference saved from here goes stale once a custom
    /// implementation is set.
    /// </summary>
    public DeviceInfoBase BaseInstance => deviceInfo;

    /// <summary>Kept for callers that set it; always reads as no value.</summary>
    public bool? OverrideIsTablet
    {
        get => null;
        set { }
    }

    public string PersistentDataPath => deviceInfo.PersistentDataPath;

    public TriState AreRemoteNotificationsEnabled => deviceInfo.AreRemoteNotificationsEnabled;

    public TriState AreNotificationsDisplayed => deviceInfo.AreNotificationsDisplayed;

    public string CarrierName => deviceInfo.CarrierName;

    public string ConnectionType => deviceInfo.ConnectionType;

    public TriState IsAdTrackingEnabled => deviceInfo.IsAdTrackingEnabled;

    public string AndroidId => deviceInfo.AndroidId;

    public string GoogleAdvertisingId => deviceInfo.GoogleAdvertisingId;

    public string GoogleAppSetId => deviceInfo.GoogleAppSetId;

    public string LocaleCode => deviceInfo.LocaleCode;

    public string PreferredLanguage => deviceInfo.PreferredLanguage;

    public string TimeZone => deviceInfo.TimeZone;

    public FormFactor FormFactor => deviceInfo.FormFactor;

    public ClientId ClientId => deviceInfo.ClientId;

    public string OperatingSystem => deviceInfo.OperatingSystem;

    public Version? OperatingSystemVersion => deviceInfo.OperatingSystemVersion;

    public Platform Platform => deviceInfo.Platform;

    public string Manufacturer => deviceInfo.Manufacturer;

    public string DeviceModel => deviceInfo.DeviceModel;

    public string DeviceUniqueIdentifier => deviceInfo.DeviceUniqueIdentifier;

    public string DeviceName => deviceInfo.DeviceName;

    public double DeviceMemoryMB => deviceInfo.DeviceMemoryMB;

    public double CurrentMemoryMB => deviceInfo.CurrentMemoryMB;

    public double RemainingMemoryMB => deviceInfo.RemainingMemoryMB;

    public int ScreenHeight => deviceInfo.ScreenHeight;

    public int ScreenWidth => deviceInfo.ScreenWidth;

    public double ScreenDpi => deviceInfo.ScreenDpi;

    /// <summary>The container's instance, or a new one over the process-wide device information without a container.</summary>
    public static DeviceInformation Get(Drak? drak) => drak is not null ? drak.Get<DeviceInformation>() : new DeviceInformation(DeviceInfo.Instance);

    public void InitializeWithCustomImplementation(DeviceInfoBase newValue)
    {
        // Checked before anything changes, so a null leaves both the static and this object as
        // they were.
        ArgumentNullException.ThrowIfNull(newValue);
        // The static comes first: if this call throws, the field below still holds the old
        // instance.
        DeviceInfo.InitializeWithCustomImplementation(newValue);
        deviceInfo = newValue;
    }

    /// <summary>
    /// Acts on the static DeviceInfo only; the getters here go on reading the instance in the
    /// field.
    /// </summary>
    public void Reset() => DeviceInfo.Reset();

    /// <summary>
    /// Empty because this class holds no values to drop.
    /// </summary>
    public void ClearCache()
    {
    }

    public void InitCachedValues()
    {
    }

    /// <summary>
    /// Despite the name, stores nothing: it returns the height as read now, the same as
    /// ScreenHeight.
    /// </summary>
    public int CacheScreenHeight() => deviceInfo.ScreenHeight;

    public int CacheScreenWidth() => deviceInfo.ScreenWidth;

    public double CacheScreenDPI() => deviceInfo.ScreenDpi;
}
