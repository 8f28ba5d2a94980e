using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;

namespace Quorvel.Core.Platform;

/// <summary>
/// The process-wide device information for code the container does not build. Once the container is built
/// it holds the container's instance, so both ways of access read the same object.
/// </summary>
public static class DeviceInfo
{
    public static readonly string UnknownValue = DeviceInfoConstants.UnknownValue;

    public const string ZeroedIDFA = DeviceInfoConstants.ZeroedIDFA;

    // Built without a lock: in the game the first use is on the engine thread during start-up.
    private static DeviceInfoBase? instance;

    [ThreadStatic]
    private static bool isAuthoritativeThread;

    public static DeviceInfoBase Instance => instance ??= new DeviceInfoBuilder().BuildCaching(null);

    public static bool IsAuthoritativeThread => isAuthoritativeThread;

    /// <summary>Kept for callers that set it; always reads as no value.</summary>
    public static bool? OverrideIsTablet
    {
        get => null;
        set { }
    }

    /// <summary>A fresh record of the cache's start values on every read.</summary>
    public static DeviceInfoCache CacheInstance => new();

    public static string PersistentDataPath => Instance.PersistentDataPath;

    public static TriState AreRemoteNotificationsEnabled => Instance.AreRemoteNotificationsEnabled;

    public static TriState AreNotificationsDisplayed => Instance.AreNotificationsDisplayed;

    public static string CarrierName => Instance.CarrierName;

    public static string ConnectionType => Instance.ConnectionType;

    public static TriState IsAdTrackingEnabled => Instance.IsAdTrackingEnabled;

    public static string AndroidId => Instance.AndroidId;

    public static string GoogleAdvertisingId => Instance.GoogleAdvertisingId;

    public static string LocaleCode => Instance.LocaleCode;

    public static string PreferredLanguage => Instance.PreferredLanguage;

    public static string TimeZone => Instance.TimeZone;

    public static FormFactor FormFactor => Instance.FormFactor;

    public static ClientId ClientId => Instance.ClientId;

    public static string OperatingSystem => Instance.OperatingSystem;

    public static Version? OperatingSystemVersion => Instance.OperatingSystemVersion;

    public static Platform Platform => Instance.Platform;

    public static string Manufacturer => Instance.Manufacturer;

    public static string DeviceModel => Instance.DeviceModel;

    public static string DeviceUniqueIdentifier => Instance.DeviceUniqueIdentifier;

    public static string DeviceName => Instance.DeviceName;

    public static double DeviceMemoryMB => Instance.DeviceMemoryMB;

    public static double CurrentMemoryMB => Instance.CurrentMemoryMB;

    public static double RemainingMemoryMB => Instance.RemainingMemoryMB;

    public static int ScreenHeight => Instance.ScreenHeight;

    public static int ScreenWidth => Instance.ScreenWidth;

    public static double ScreenDpi => Instance.ScreenDpi;

    public static void InitializeWithCustomImplementation(DeviceInfoBase? newValue)
    {
        if (Preconditions.NotNull(newValue, "newValue"))
        {
            instance = newValue;
        }
    }

    /// <summary>Forgets the instance; the next read builds a new one.</summary>
    public static void Reset() => instance = null;

    /// <summary>A new caching instance, not installed.</summary>
    public static DeviceInfoBase CreateDefault() => new DeviceInfoBuilder().BuildCaching(null);

    public static void MarkAuthoritativeThread() => isAuthoritativeThread = true;

    public static void ClearCache()
    {
    }

    public static void InitCachedValues()
    {
    }

    public static int CacheScreenHeight() => Instance.ScreenHeight;

    public static int CacheScreenWidth() => Instance.ScreenWidth;

    public static double CacheScreenDPI() => Instance.ScreenDpi;

    /// <summary>The start values of a device-information cache; no behaviour.</summary>
    public sealed class DeviceInfoCache
    {
        public string? PersistentDataPath { get; set; }

        public string? CarrierName { get; set; }

        public string? AndroidId { get; set; }

        public FormFactor FormFactor { get; set; } = FormFactor.NoValue;

        public ClientId ClientId { get; set; } = ClientId.Unknown;

        public string? OperatingSystem { get; set; }

        public Version? OperatingSystemVersion { get; set; }

        public Platform Platform { get; set; } = Platform.NoValue;

        public string? Manufacturer { get; set; }

        public string? DeviceModel { get; set; }

        public string? DeviceUniqueIdentifier { get; set; }

        public float DeviceMemoryMB { get; set; } = -1;

        public double ScreenDPI { get; set; }

        public int ScreenWidth { get; set; }

        public int ScreenHeight { get; set; }
    }
}
