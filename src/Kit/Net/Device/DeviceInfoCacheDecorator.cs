/*
 * Stands between consumers and a wrapped DeviceInfoBase, and decides for each value how long an
 * answer is kept. Keep stores the first outcome for good, even a failure; Retried and the getters
 * that test for NoValue store only a real answer; Ask and Asked store nothing. Stored values live
 * in one private DeviceInfoCache, whose start values (null, NoValue, -1 or 0) mean that nothing is
 * known yet. The constructor can read the data folder, device id and screen values in advance; the
 * rest is read on demand.
 */
using Quorvel.Core.Util;

namespace Quorvel.Core.Platform;

/// <summary>
/// The device information every consumer talks to. No getter throws or gives null: failures become
/// "Unknown", an empty text, 0, an empty collection or a zero size. Values that cannot change while the
/// app runs are asked once and kept; the others are asked every time. No locks: two threads that miss
/// together both ask, and the later store wins; each kept field is one reference or one number.
/// </summary>
public class DeviceInfoCacheDecorator : DeviceInfoBase
{
    private static readonly string Unknown = DeviceInfoConstants.UnknownValue;

    private readonly DeviceInfoCache cache = new();

    public DeviceInfoCacheDecorator(DeviceInfoBase wrappedInstance, bool prePopulateCache)
    {
        // Checked here because Ask would otherwise swallow the null reference exception at each
        // read, and a missing instance would look like a device that knows nothing.
        ArgumentNullException.ThrowIfNull(wrappedInstance);
        BaseInstance = wrappedInstance;
        if (prePopulateCache)
        {
            InitCachedValues();
        }
    }

    /// <summary>
    /// Reading through this property bypasses both the cache and the fallbacks.
    /// </summary>
    public DeviceInfoBase BaseInstance { get; }

    /// <summary>
    /// Only null counts as not read. The empty path stored after a failure is therefore final, and
    /// the folder is not probed again.
    /// </summary>
    public override string PersistentDataPath => cache.PersistentDataPath ?? CachePersistDataPath();

    public override TriState AreRemoteNotificationsEnabled => Ask(static b => b.AreRemoteNotificationsEnabled, TriState.Unknown);

    public override TriState AreNotificationsDisplayed => Ask(static b => b.AreNotificationsDisplayed, TriState.Unknown);

    public override TriState IsAdTrackingEnabled => Ask(static b => b.IsAdTrackingEnabled, TriState.Unknown);

    /// <summary>
    /// An empty name counts as an answer here and is kept; only null or a failure leads to another
    /// attempt.
    /// </summary>
    public override string CarrierName => Retried(ref cache.CarrierName, static b => b.CarrierName);

    public override string ConnectionType => Asked(static b => b.ConnectionType, TextRule.NotEmpty);

    public override string LocaleCode => Asked(static b => b.LocaleCode, TextRule.NotEmpty);

    public override string PreferredLanguage => Asked(static b => b.PreferredLanguage, TextRule.NotEmpty);

    public override string TimeZone => Asked(static b => b.TimeZone, TextRule.NotEmpty);

    /// <summary>
    /// A failure or a NoValue answer reads as Unknown without being stored, so the next read asks
    /// again. Unknown given by the wrapped instance itself is a real answer and is kept.
    /// </summary>
    public override FormFactor FormFactor
    {
        get
        {
            if (cache.FormFactor != FormFactor.NoValue)
            {
                return cache.FormFactor;
            }

            if (!TryAsk(static b => b.FormFactor, out var value))
            {
                return FormFactor.Unknown;
            }

            if (value == FormFactor.NoValue)
            {
                return FormFactor.Unknown;
            }

            cache.FormFactor = value;
            return value;
        }
    }

    public override ClientId ClientId
    {
        get
        {
            // Null is the only sign of not asked, so every answer is kept, even one equal to
            // ClientId.Unknown. A failure returns Unknown but leaves the field null.
            if (cache.ClientId is { } kept)
            {
                return kept.Value;
            }

            try
            {
                var value = BaseInstance.ClientId;
                cache.ClientId = new Kept<ClientId>(value);
                return value;
            }
            catch (Exception)
            {
                return ClientId.Unknown;
            }
        }
    }

    public override string OperatingSystem => Retried(ref cache.OperatingSystem, static b => b.OperatingSystem);

    public override Platform Platform
    {
        get
        {
            if (cache.Platform != Platform.NoValue)
            {
                return cache.Platform;
            }

            if (!TryAsk(static b => b.Platform, out var value))
            {
                return Platform.Unknown;
            }

            // NoValue is also the cache's own mark for not asked, so it is translated for the
            // consumer and not stored.
            if (value == Platform.NoValue)
            {
                return Platform.Unknown;
            }

            cache.Platform = value;
            return value;
        }
    }

    public override string Manufacturer => Retried(ref cache.Manufacturer, static b => b.Manufacturer);

    public override string DeviceModel => Retried(ref cache.DeviceModel, static b => b.DeviceModel);

    public override string DeviceUniqueIdentifier => cache.DeviceUniqueIdentifier ?? CacheDeviceUniqueIdentifier();

    /// <summary>
    /// The first read settles this value for the life of the decorator, so asking before the
    /// wrapped instance is ready fixes it at "Unknown".
    /// </summary>
    public override string UserAgent => cache.UserAgent ?? Keep(ref cache.UserAgent, static b => b.UserAgent);

    /// <summary>
    /// An empty device name is passed on as it is; only null or a failure becomes "Unknown".
    /// </summary>
    public override string DeviceName => Asked(static b => b.DeviceName, TextRule.NotNull);

    public override double DeviceMemoryMB
    {
        get
        {
            // The field starts at -1, so a size of 0 counts as known.
            if (cache.DeviceMemoryMB >= 0)
            {
                return cache.DeviceMemoryMB;
            }

            if (!TryAsk(static b => b.DeviceMemoryMB, out var answer))
            {
                return 0;
            }

            // Narrowed before it is returned, so the first read gives the same number as later
            // ones from the float field. For example, 16777217 becomes 16777216 both times.
            var value = (float)answer;
            cache.DeviceMemoryMB = value;
            // A negative answer has been stored, but it fails the check at the top, so it reads as
            // 0 now and is asked again next time.
            return value < 0 ? 0 : value;
        }
    }

    public override double CurrentMemoryMB => Math.Max(Ask(static b => b.CurrentMemoryMB, 0), 0);

    /// <summary>
    /// The answer is passed on with its sign; only a failure gives 0.
    /// </summary>
    public override double RemainingMemoryMB => Ask(static b => b.RemainingMemoryMB, 0);

    public override Version? OperatingSystemVersion
    {
        get
        {
            if (cache.OperatingSystemVersion is { } kept)
            {
                return kept;
            }

            // Null is a possible result here and means the version is unknown. Storing null leaves
            // the field as it was at the start, so the next read asks again.
            var value = Ask(static b => b.OperatingSystemVersion, null);
            cache.OperatingSystemVersion = value;
            return value;
        }
    }

    public override string GPUManufacturer => cache.GPUManufacturer ?? Keep(ref cache.GPUManufacturer, static b => b.GPUManufacturer);

    public override GPUArchitecture GPUArchitecture
    {
        get
        {
            if (cache.GPUArchitecture != GPUArchitecture.NoValue)
            {
                return cache.GPUArchitecture;
            }

            if (!TryAsk(static b => b.GPUArchitecture, out var value))
            {
                return GPUArchitecture.Unknown;
            }

            // Storing NoValue would look the same as never having asked, so the consumer gets
            // Unknown and the cache stays untouched.
            if (value == GPUArchitecture.NoValue)
            {
                return GPUArchitecture.Unknown;
            }

            cache.GPUArchitecture = value;
            return value;
        }
    }

    public override string GPUName => cache.GPUName ?? Keep(ref cache.GPUName, static b => b.GPUName);

    public override int GPUMemorySize
    {
        get
        {
            if (cache.GPUMemorySize >= 0)
            {
                return cache.GPUMemorySize;
            }

            if (!TryAsk(static b => b.GPUMemorySize, out var value))
            {
                return 0;
            }

            // Negative means unknown and is not stored. If the answers are -1 and then 4096, the
            // first read gives 0, and the second gives 4096 and keeps it.
            if (value < 0)
            {
                return 0;
            }

            cache.GPUMemorySize = value;
            return value;
        }
    }

    public override GPUMemoryType GPUMemoryType
    {
        get
        {
            if (cache.GPUMemoryType != GPUMemoryType.NoValue)
            {
                return cache.GPUMemoryType;
            }

            // TryAsk is used because Ask would return Unknown for a failure, which could not be
            // told from a real Unknown that should be kept.
            if (!TryAsk(static b => b.GPUMemoryType, out var value))
            {
                return GPUMemoryType.Unknown;
            }

            if (value == GPUMemoryType.NoValue)
            {
                return GPUMemoryType.Unknown;
            }

            cache.GPUMemoryType = value;
            return value;
        }
    }

    public override string GPUDriverVersion => cache.GPUDriverVersion ?? Keep(ref cache.GPUDriverVersion, static b => b.GPUDriverVersion);

    public override string GPUDriverList => cache.GPUDriverList ?? Keep(ref cache.GPUDriverList, static b => b.GPUDriverList);

    public override string GraphicsApiName => cache.GraphicsApiName ?? Keep(ref cache.GraphicsApiName, static b => b.GraphicsApiName);

    public override string GraphicsApiVersion => cache.GraphicsApiVersion ?? Keep(ref cache.GraphicsApiVersion, static b => b.GraphicsApiVersion);

    public override string GraphicsApiFeatureLevel =>
        cache.GraphicsApiFeatureLevel ?? Keep(ref cache.GraphicsApiFeatureLevel, static b => b.GraphicsApiFeatureLevel);

    public override IEnumerable<string> AudioDevices
    {
        get
        {
            try
            {
                var devices = BaseInstance.AudioDevices;
                // The copy is made inside the try because a lazy sequence can throw while it is
                // enumerated. It also gives each caller a list of its own.
                return devices is null ? new List<string>() : new List<string>(devices);
            }
            catch (Exception)
            {
                return new List<string>();
            }
        }
    }

    /// <summary>
    /// A name made only of white space counts as missing, as it does for the other primary audio
    /// values.
    /// </summary>
    public override string AudioPrimaryInputDevice => Asked(static b => b.AudioPrimaryInputDevice, TextRule.NotBlank);

    public override string AudioPrimaryOutputDevice => Asked(static b => b.AudioPrimaryOutputDevice, TextRule.NotBlank);

    public override string AudioPrimaryOutputChannels => Asked(static b => b.AudioPrimaryOutputChannels, TextRule.NotBlank);

    public override string CPUManufacturerName => cache.CPUManufacturerName ?? Keep(ref cache.CPUManufacturerName, static b => b.CPUManufacturerName);

    public override string CPUArchitectureName => cache.CPUArchitectureName ?? Keep(ref cache.CPUArchitectureName, static b => b.CPUArchitectureName);

    public override string CPUProcessorName => cache.CPUProcessorName ?? Keep(ref cache.CPUProcessorName, static b => b.CPUProcessorName);

    /// <summary>
    /// The field is passed by reference so that KeptCount can both test it and fill it.
    /// </summary>
    public override int CPUMaxClockSpeedInMhz => KeptCount(ref cache.CPUMaxClockSpeedInMhz, static b => b.CPUMaxClockSpeedInMhz);

    public override int CPUNumberOfPhysicalCores => KeptCount(ref cache.CPUNumberOfPhysicalCores, static b => b.CPUNumberOfPhysicalCores);

    public override int CPUNumberOfLogicalCores => KeptCount(ref cache.CPUNumberOfLogicalCores, static b => b.CPUNumberOfLogicalCores);

    /// <summary>
    /// An unknown level and an empty battery both read as 0.
    /// </summary>
    public override int DeviceBatteryLevelPercentage => Math.Max(Ask(static b => b.DeviceBatteryLevelPercentage, 0), 0);

    public override PowerMode DevicePowerMode
    {
        get
        {
            var value = Ask(static b => b.DevicePowerMode, PowerMode.Unknown);
            // Consumers need to test only for Unknown, since NoValue does not leave this getter.
            return value == PowerMode.NoValue ? PowerMode.Unknown : value;
        }
    }

    public override BatteryChargingStatus DeviceBatteryChargingStatus
    {
        get
        {
            var value = Ask(static b => b.DeviceBatteryChargingStatus, BatteryChargingStatus.Unknown);
            return value == BatteryChargingStatus.NoValue ? BatteryChargingStatus.Unknown : value;
        }
    }

    public override int DisplayCount => Math.Max(Ask(static b => b.DisplayCount, 0), 0);

    /// <summary>
    /// The null fallback and the ?? meet in one place, so a failure and a null answer both give a
    /// new zero size.
    /// </summary>
    public override Size VirtualScreenSize => Ask(static b => b.VirtualScreenSize, null) ?? new Size();

    public override Size MainDisplaySize => Ask(static b => b.MainDisplaySize, null) ?? new Size();

    public override Size MainDisplayPhysicalSize => Ask(static b => b.MainDisplayPhysicalSize, null) ?? new Size();

    public override Rect MainDisplayNotchFrame => Ask(static b => b.MainDisplayNotchFrame, null) ?? new Rect();

    public override float MainDisplayDpi => Math.Max(Ask(static b => b.MainDisplayDpi, 0), 0);

    public override int MainDisplayRefreshRate => Math.Max(Ask(static b => b.MainDisplayRefreshRate, 0), 0);

    /// <summary>
    /// Only a positive height counts as cached. If the screen could not answer at start-up, each
    /// read asks again until it does.
    /// </summary>
    public override int ScreenHeight => cache.screenHeight > 0 ? cache.screenHeight : CacheScreenHeight();

    public override int ScreenWidth => cache.screenWidth > 0 ? cache.screenWidth : CacheScreenWidth();

    public override double ScreenDpi => cache.screenDPI > 0 ? cache.screenDPI : CacheScreenDPI();

    public override PhysicalMemoryInfo[] PhysicalMemoryInfos
    {
        get
        {
            if (cache.PhysicalMemoryInfos is { } kept)
            {
                // Every reader gets this same array, not a copy, so a change to its elements would
                // show up for the others.
                return kept;
            }

            try
            {
                var value = BaseInstance.PhysicalMemoryInfos;
                // Null is not stored, so it is asked again, whereas an exception below stores an
                // empty array for good.
                if (value is null)
                {
                    return [];
                }

                cache.PhysicalMemoryInfos = value;
                return value;
            }
            catch (Exception)
            {
                cache.PhysicalMemoryInfos = [];
                return cache.PhysicalMemoryInfos;
            }
        }
    }

    /// <summary>
    /// Goes through the method to share its handling of null and failure.
    /// </summary>
    public override MemoryUtilizationInfo MemoryUtilizationInfo => GetMemoryUtilizationInfo(MemoryUtilizationCounters.All);

    public override float TemperatureInCelsius
    {
        get
        {
            var value = Ask(static b => b.TemperatureInCelsius, 0);
            // This one value is reported as 0, the same as a failure. Other negative temperatures
            // pass through, so -5 stays -5.
            return value == -1000 ? 0 : value;
        }
    }

    public override ThermalState ThermalState
    {
        get
        {
            var value = Ask(static b => b.ThermalState, ThermalState.Unknown);
            return value == ThermalState.NoValue ? ThermalState.Unknown : value;
        }
    }

    public override ICollection<DeviceStorageInfo> DeviceStorageInfos
    {
        get
        {
            try
            {
                var infos = BaseInstance.DeviceStorageInfos;
                // Copied at each read, so callers can change the list without touching the wrapped
                // instance's collection.
                return infos is null ? new List<DeviceStorageInfo>() : new List<DeviceStorageInfo>(infos);
            }
            catch (Exception)
            {
                return new List<DeviceStorageInfo>();
            }
        }
    }

    public override DeviceControllerInfo[] DeviceControllerInfos => Ask(static b => b.DeviceControllerInfos, null) ?? [];

    public override string AndroidId => Retried(ref cache.AndroidId, static b => b.AndroidId);

    /// <summary>
    /// An empty id stays empty; only null or a failure becomes "Unknown".
    /// </summary>
    public override string GoogleAdvertisingId => Asked(static b => b.GoogleAdvertisingId, TextRule.NotNull);

    public override string GoogleAppSetId => Asked(static b => b.GoogleAppSetId, TextRule.NotNull);

    public override async Task<int> CPULoadPercentage()
    {
        try
        {
            // Awaited inside the try so that a faulted task also ends as -1; returning the task
            // directly would let its exception reach the caller.
            return await BaseInstance.CPULoadPercentage().ConfigureAwait(false);
        }
        catch (Exception)
        {
            return -1;
        }
    }

    public override MemoryUtilizationInfo GetMemoryUtilizationInfo(MemoryUtilizationCounters counters)
    {
        try
        {
            return BaseInstance.GetMemoryUtilizationInfo(counters) ?? new MemoryUtilizationInfo();
        }
        catch (Exception)
        {
            return new MemoryUtilizationInfo();
        }
    }

    // The slow first reads (data-folder probe, stored device id, screen) happen at start-up.
    private void InitCachedValues()
    {
        // Each step handles its own failure, so one that fails stops neither the later ones nor
        // the constructor.
        CachePersistDataPath();
        CacheDeviceUniqueIdentifier();
        CacheScreenWidth();
        CacheScreenHeight();
        CacheScreenDPI();
    }

    private string CachePersistDataPath()
    {
        string path;
        try
        {
            path = BaseInstance.PersistentDataPath ?? string.Empty;
        }
        catch (Exception)
        {
            path = string.Empty;
        }

        cache.PersistentDataPath = path;
        return path;
    }

    /// <summary>
    /// The field is tested again here because InitCachedValues calls this method directly, without
    /// passing through the property.
    /// </summary>
    private string CacheDeviceUniqueIdentifier() =>
        cache.DeviceUniqueIdentifier ?? Keep(ref cache.DeviceUniqueIdentifier, static b => b.DeviceUniqueIdentifier);

    private int CacheScreenWidth()
    {
        var value = Math.Max(Ask(static b => b.ScreenWidth, 0), 0);
        // Zero is stored too, but the getter does not accept it as cached. An answer of -5 is
        // stored as 0 and asked again, while 1080 is kept.
        cache.screenWidth = value;
        return value;
    }

    private int CacheScreenHeight()
    {
        var value = Math.Max(Ask(static b => b.ScreenHeight, 0), 0);
        cache.screenHeight = value;
        return value;
    }

    private double CacheScreenDPI()
    {
        var value = Ask(static b => b.ScreenDpi, 0);
        // A negative density reads as 0 and leaves the cache as it was.
        if (value < 0)
        {
            return 0;
        }

        cache.screenDPI = value;
        return value;
    }

    /// <summary>
    /// Turns any exception into the fallback, so a caller cannot tell a failure from an answer
    /// equal to it; use TryAsk where that matters. The instance is passed as an argument so that
    /// the lambdas can be static and capture nothing.
    /// </summary>
    private T Ask<T>(Func<DeviceInfoBase, T> read, T fallback)
    {
        try
        {
            return read(BaseInstance);
        }
        catch (Exception)
        {
            return fallback;
        }
    }

    // A failure is never kept: the next read asks again.
    private bool TryAsk<T>(Func<DeviceInfoBase, T> read, out T value)
    {
        try
        {
            value = read(BaseInstance);
            return true;
        }
        catch (Exception)
        {
            // Only fills the out parameter; callers must check the returned flag before they use
            // the value.
            value = default!;
            return false;
        }
    }

    // Kept for good: an empty answer or a failure is kept as "Unknown" too.
    private string Keep(ref string? field, Func<DeviceInfoBase, string?> read)
    {
        var value = Ask(read, null);
        // Null and empty text become "Unknown", but a text of only spaces is kept as it is.
        var kept = string.IsNullOrEmpty(value) ? Unknown : value;
        field = kept;
        return kept;
    }

    // Kept once known: a null answer or a failure is asked again next time.
    private string Retried(ref string? field, Func<DeviceInfoBase, string?> read)
    {
        if (field is not null)
        {
            return field;
        }

        var value = Ask(read, null);
        if (value is null)
        {
            return Unknown;
        }

        // An empty text gets this far and is kept, since only null counts as missing.
        field = value;
        return value;
    }

    /// <summary>
    /// Asks at every read and lets the rule decide what is missing. An empty text passes only under
    /// NotNull, and a single space passes under NotNull and NotEmpty but not under NotBlank.
    /// </summary>
    private string Asked(Func<DeviceInfoBase, string?> read, TextRule rule)
    {
        var value = Ask(read, null);
        var missing = rule switch
        {
            TextRule.NotNull => value is null,
            TextRule.NotBlank => string.IsNullOrWhiteSpace(value),
            _ => string.IsNullOrEmpty(value),
        };
        // The null-forgiving mark holds because every rule above counts null as missing.
        return missing ? Unknown : value!;
    }

    /// <summary>
    /// Only a count above zero is final. An answer of 8 is kept, while -1 is stored as 0 and asked
    /// again at the next read.
    /// </summary>
    private int KeptCount(ref int field, Func<DeviceInfoBase, int> read)
    {
        if (field > 0)
        {
            return field;
        }

        var value = Math.Max(Ask(read, 0), 0);
        field = value;
        return value;
    }

    /// <summary>
    /// Sets how much text Asked demands before it accepts an answer. NotEmpty has no arm of its own
    /// in the switch and is handled by the default one.
    /// </summary>
    private enum TextRule
    {
        NotEmpty,
        NotNull,
        NotBlank,
    }

    // A kept value of a type that is not written in one piece (a struct with a text), behind one reference.
    private sealed record Kept<T>(T Value);

    /// <summary>
    /// Members are fields, not properties, because Keep, Retried and KeptCount take them by
    /// reference. Each start value must be one that its getter reads as not known yet.
    /// </summary>
    private sealed class DeviceInfoCache
    {
        public string? PersistentDataPath;
        public string? CarrierName;
        public string? AndroidId;
        public FormFactor FormFactor = FormFactor.NoValue;
        public Kept<ClientId>? ClientId;
        public string? OperatingSystem;
        public Version? OperatingSystemVersion;
        public Platform Platform = Platform.NoValue;
        public string? Manufacturer;
        public string? DeviceModel;
        public string? DeviceUniqueIdentifier;
        public string? UserAgent;
        /// <summary>
        /// Starts below zero because 0 is an answer that may be kept.
        /// </summary>
        public float DeviceMemoryMB = -1;
        public PhysicalMemoryInfo[]? PhysicalMemoryInfos;
        public string? CPUManufacturerName;
        public string? CPUArchitectureName;
        public string? CPUProcessorName;
        /// <summary>
        /// Zero marks this and the two core counts as unknown, which matches the test in KeptCount.
        /// </summary>
        public int CPUMaxClockSpeedInMhz;
        public int CPUNumberOfPhysicalCores;
        public int CPUNumberOfLogicalCores;
        public string? GPUManufacturer;
        public GPUArchitecture GPUArchitecture = GPUArchitecture.NoValue;
        public string? GPUName;
        public int GPUMemorySize = -1;
        public GPUMemoryType GPUMemoryType = GPUMemoryType.NoValue;
        public string? GPUDriverVersion;
        public string? GPUDriverList;
        public string? GraphicsApiName;
        public string? GraphicsApiVersion;
        public string? GraphicsApiFeatureLevel;
        /// <summary>
        /// The screen values start at 0, which their getters treat as not read yet.
        /// </summary>
        public double screenDPI;
        public int screenWidth;
        public int screenHeight;
    }
}
