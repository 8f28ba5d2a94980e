/*
 * Checks DeviceInfoCacheDecorator, which stands between callers and a platform's device
 * information, replaces missing or failed answers and remembers some of them. Each test scripts a
 * ScriptedDeviceInfo with answers or failures, wraps it, reads values and counts how often the
 * platform was asked. The counts matter as much as the values, because members follow different
 * rules: some keep the first outcome even if it was a failure, some ask until a usable answer
 * comes, and some ask on each read. Table-driven tests reach the properties by name through Read.
 */
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using DevicePlatform = Quorvel.Core.Platform.Platform;

namespace Kit.Tests.Net.Device;

public class DeviceInfoCacheTests
{
    /// <summary>
    /// Without pre-population the wrapper has asked nothing yet, so the ask counts in the tests
    /// come from their own reads.
    /// </summary>
    private static DeviceInfoCacheDecorator Wrap(ScriptedDeviceInfo platform) => new(platform, prePopulateCache: false);

    [Fact]
    public void Pre_population_reads_folder_id_and_screen_once_in_that_order()
    {
        var platform = new ScriptedDeviceInfo()
            .Answer(nameof(DeviceInfoBase.PersistentDataPath), "/data")
            .Answer(nameof(DeviceInfoBase.DeviceUniqueIdentifier), "id-1")
            .Answer(nameof(DeviceInfoBase.ScreenWidth), 1080)
            .Answer(nameof(DeviceInfoBase.ScreenHeight), 2400)
            .Answer(nameof(DeviceInfoBase.ScreenDpi), 420.0);
        // The constructor itself does the asking here, before a property is read.
        var cache = new DeviceInfoCacheDecorator(platform, prePopulateCache: true);
        Assert.Equal(["PersistentDataPath", "DeviceUniqueIdentifier", "ScreenWidth", "ScreenHeight", "ScreenDpi"], platform.AskOrder);

        Assert.Equal(("/data", "id-1", 1080, 2400, 420.0), (cache.PersistentDataPath, cache.DeviceUniqueIdentifier, cache.ScreenWidth, cache.ScreenHeight, cache.ScreenDpi));
        // Still five after the reads above: the values came from the cache.
        Assert.Equal(5, platform.AskOrder.Count);
        Assert.Same(platform, cache.BaseInstance);
    }

    /// <summary>
    /// These texts keep the first outcome for good, a failure included. The script would answer
    /// "late" on a second ask, so a retry would show up in the value as well as in the count. With
    /// pre-population the single failure is already used up in the constructor.
    /// </summary>
    [Theory]
    [InlineData(nameof(DeviceInfoBase.DeviceUniqueIdentifier), false)]
    [InlineData(nameof(DeviceInfoBase.DeviceUniqueIdentifier), true)]
    [InlineData(nameof(DeviceInfoBase.UserAgent), false)]
    public void Kept_text_that_fails_once_stays_unknown_for_good(string name, bool prePopulate)
    {
        var calls = 0;
        var platform = new ScriptedDeviceInfo().Answer(name, () => ++calls == 1 ? throw new InvalidOperationException() : "late");
        var cache = new DeviceInfoCacheDecorator(platform, prePopulate);
        Assert.Equal("Unknown", Read(cache, name));
        Assert.Equal("Unknown", Read(cache, name));
        Assert.Equal(1, platform.AsksOf(name));
    }

    /// <summary>
    /// An empty answer counts as missing here, and the replacement is what gets kept, so the
    /// platform is asked once.
    /// </summary>
    [Fact]
    public void Kept_text_that_is_empty_is_kept_as_unknown()
    {
        var platform = new ScriptedDeviceInfo().Answer(nameof(DeviceInfoBase.UserAgent), "");
        var cache = Wrap(platform);
        Assert.Equal("Unknown", cache.UserAgent);
        Assert.Equal("Unknown", cache.UserAgent);
        Assert.Equal(1, platform.AsksOf(nameof(DeviceInfoBase.UserAgent)));
    }

    [Fact]
    public void Retried_text_is_asked_again_after_a_null_or_a_failure()
    {
        // Each ask takes the next entry: null and the exception both read as "Unknown" and are not
        // kept, then "Carrier" is. "Other" must stay in the queue; seeing it would mean that a
        // good answer was asked for again.
        var answers = new Queue<Func<string?>>([() => null, () => throw new InvalidOperationException(), () => "Carrier", () => "Other"]);
        var platform = new ScriptedDeviceInfo().Answer(nameof(DeviceInfoBase.CarrierName), () => answers.Dequeue()());
        var cache = Wrap(platform);
        Assert.Equal("Unknown", cache.CarrierName);
        Assert.Equal("Unknown", cache.CarrierName);
        Assert.Equal("Carrier", cache.CarrierName);
        Assert.Equal("Carrier", cache.CarrierName);
        Assert.Equal(3, platform.AsksOf(nameof(DeviceInfoBase.CarrierName)));
    }

    /// <summary>
    /// Battery level and locale can change while the game runs, so a value that was good before
    /// must not be reused. The locale also shows that an empty answer becomes "Unknown" without
    /// sticking.
    /// </summary>
    [Fact]
    public void Volatile_values_are_asked_every_time()
    {
        var level = 10;
        var platform = new ScriptedDeviceInfo()
            .Answer(nameof(DeviceInfoBase.DeviceBatteryLevelPercentage), () => level)
            .Answer(nameof(DeviceInfoBase.LocaleCode), () => level > 10 ? "de-DE" : "");
        var cache = Wrap(platform);
        Assert.Equal(10, cache.DeviceBatteryLevelPercentage);
        Assert.Equal("Unknown", cache.LocaleCode);
        level = 55;
        Assert.Equal(55, cache.DeviceBatteryLevelPercentage);
        Assert.Equal("de-DE", cache.LocaleCode);
    }

    /// <summary>
    /// The texts differ in what counts as missing. DeviceName replaces null but lets an empty text
    /// through, ConnectionType also replaces an empty one, and AudioPrimaryOutputDevice also
    /// replaces one made only of blanks.
    /// </summary>
    [Theory]
    [InlineData(nameof(DeviceInfoBase.DeviceName), "", "")]
    [InlineData(nameof(DeviceInfoBase.DeviceName), null, "Unknown")]
    [InlineData(nameof(DeviceInfoBase.ConnectionType), "", "Unknown")]
    [InlineData(nameof(DeviceInfoBase.ConnectionType), "wifi", "wifi")]
    [InlineData(nameof(DeviceInfoBase.AudioPrimaryOutputDevice), "   ", "Unknown")]
    [InlineData(nameof(DeviceInfoBase.AudioPrimaryOutputDevice), "Speaker", "Speaker")]
    public void Asked_texts_replace_what_their_rule_calls_missing(string name, string? answer, string expected)
    {
        Assert.Equal(expected, Read(Wrap(new ScriptedDeviceInfo().Answer(name, answer)), name));
    }

    // Each row: the platform's answer (or a throw), what the wrapper returns, and whether a second read asks again.
    public static TheoryData<string, object?, object, bool> Numbers => new()
    {
        { nameof(DeviceInfoBase.DeviceMemoryMB), 2048.7, (double)2048.7f, false },
        { nameof(DeviceInfoBase.DeviceMemoryMB), -3.0, 0.0, true },
        { nameof(DeviceInfoBase.DeviceMemoryMB), Throws, 0.0, true },
        { nameof(DeviceInfoBase.GPUMemorySize), Throws, 0, true },
        { nameof(DeviceInfoBase.CurrentMemoryMB), -1.0, 0.0, true },
        { nameof(DeviceInfoBase.CurrentMemoryMB), Throws, 0.0, true },
        { nameof(DeviceInfoBase.RemainingMemoryMB), -1.0, -1.0, true },
        { nameof(DeviceInfoBase.RemainingMemoryMB), Throws, 0.0, true },
        { nameof(DeviceInfoBase.GPUMemorySize), -2, 0, true },
        { nameof(DeviceInfoBase.GPUMemorySize), 0, 0, false },
        { nameof(DeviceInfoBase.CPUNumberOfLogicalCores), 8, 8, false },
        { nameof(DeviceInfoBase.CPUNumberOfLogicalCores), -1, 0, true },
        { nameof(DeviceInfoBase.CPUNumberOfLogicalCores), 0, 0, true },
        { nameof(DeviceInfoBase.DeviceBatteryLevelPercentage), -100, 0, true },
        { nameof(DeviceInfoBase.MainDisplayDpi), -5f, 0f, true },
        { nameof(DeviceInfoBase.ScreenHeight), -5, 0, true },
        { nameof(DeviceInfoBase.ScreenHeight), 1920, 1920, false },
        { nameof(DeviceInfoBase.ScreenHeight), Throws, 0, true },
        { nameof(DeviceInfoBase.ScreenDpi), -1.0, 0.0, true },
        { nameof(DeviceInfoBase.ScreenDpi), 320.0, 320.0, false },
        { nameof(DeviceInfoBase.TemperatureInCelsius), -1000f, 0f, true },
        { nameof(DeviceInfoBase.TemperatureInCelsius), -10f, -10f, true },
        { nameof(DeviceInfoBase.TemperatureInCelsius), Throws, 0f, true },
    };

    /// <summary>
    /// A marker in the rows for a platform that throws. It is compared by value, so a row cannot
    /// use the text "throws" as an ordinary answer.
    /// </summary>
    private const string Throws = "throws";

    /// <summary>
    /// Neighbouring members differ in small ways. A GPU memory of 0 is a valid answer and is kept,
    /// while 0 logical cores is asked for again. A negative RemainingMemoryMB passes through as -1,
    /// while a negative CurrentMemoryMB becomes 0. A temperature of -10 is real, but -1000 becomes
    /// 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_follow_their_row(string name, object? answer, object expected, bool askedAgain)
    {
        var platform = answer is Throws ? new ScriptedDeviceInfo().Throw(name) : new ScriptedDeviceInfo().Answer(name, answer);
        var cache = Wrap(platform);
        // The DeviceMemoryMB row expects (double)2048.7f because the value passes through a float:
        // 2048.7 comes back as 2048.699951171875, so comparing with the double 2048.7 would fail.
        Assert.Equal(expected, Read(cache, name));
        Assert.Equal(expected, Read(cache, name));
        // Two reads give two asks if the value is not kept and one if it is. A kept row therefore
        // also shows that the second, equal result came from the cache.
        Assert.Equal(askedAgain ? 2 : 1, platform.AsksOf(name));
    }

    /// <summary>
    /// Follows one wrapper through the change: -5 reads as 0 and is not kept, 1600 is kept, and the
    /// later 10 is not seen.
    /// </summary>
    [Fact]
    public void Screen_height_reported_negative_is_kept_once_a_positive_value_comes()
    {
        var height = -5;
        var platform = new ScriptedDeviceInfo().Answer(nameof(DeviceInfoBase.ScreenHeight), () => height);
        var cache = Wrap(platform);
        Assert.Equal(0, cache.ScreenHeight);
        height = 1600;
        Assert.Equal(1600, cache.ScreenHeight);
        height = 10;
        Assert.Equal(1600, cache.ScreenHeight);
    }

    /// <summary>
    /// NoValue from the platform becomes Unknown and is asked for again. A good answer is kept for
    /// Platform and FormFactor, but ThermalState and the notification setting are asked for again
    /// even after a good one, since they can change.
    /// </summary>
    public static TheoryData<string, object?, object, bool> Enums => new()
    {
        { nameof(DeviceInfoBase.Platform), DevicePlatform.NoValue, DevicePlatform.Unknown, true },
        { nameof(DeviceInfoBase.Platform), DevicePlatform.Android, DevicePlatform.Android, false },
        { nameof(DeviceInfoBase.Platform), Throws, DevicePlatform.Unknown, true },
        { nameof(DeviceInfoBase.FormFactor), FormFactor.NoValue, FormFactor.Unknown, true },
        { nameof(DeviceInfoBase.FormFactor), FormFactor.Tablet, FormFactor.Tablet, false },
        { nameof(DeviceInfoBase.GPUArchitecture), GPUArchitecture.NoValue, GPUArchitecture.Unknown, true },
        { nameof(DeviceInfoBase.ThermalState), ThermalState.NoValue, ThermalState.Unknown, true },
        { nameof(DeviceInfoBase.ThermalState), ThermalState.AndroidSevere, ThermalState.AndroidSevere, true },
        { nameof(DeviceInfoBase.DevicePowerMode), PowerMode.NoValue, PowerMode.Unknown, true },
        { nameof(DeviceInfoBase.AreRemoteNotificationsEnabled), Throws, TriState.Unknown, true },
        { nameof(DeviceInfoBase.AreRemoteNotificationsEnabled), TriState.True, TriState.True, true },
    };

    /// <summary>
    /// Runs the same check as the number rows, including the marker for a throwing platform, so a
    /// change to that method affects both tables.
    /// </summary>
    [Theory]
    [MemberData(nameof(Enums))]
    public void Enums_turn_no_value_into_unknown(string name, object? answer, object expected, bool askedAgain) =>
        Numbers_follow_their_row(name, answer, expected, askedAgain);

    [Fact]
    public void Client_id_is_kept_once_obtained_and_unknown_while_failing()
    {
        var fail = true;
        var platform = new ScriptedDeviceInfo().Answer(nameof(DeviceInfoBase.ClientId), () => fail ? throw new InvalidOperationException() : ClientId.AndroidTablet);
        var cache = Wrap(platform);
        Assert.Equal(ClientId.Unknown, cache.ClientId);
        fail = false;
        Assert.Equal(ClientId.AndroidTablet, cache.ClientId);
        // The platform fails again, but the third read does not reach it: the id was kept on the
        // second, which leaves the count at 2.
        fail = true;
        Assert.Equal(ClientId.AndroidTablet, cache.ClientId);
        Assert.Equal(2, platform.AsksOf(nameof(DeviceInfoBase.ClientId)));
    }

    /// <summary>
    /// Null means not known yet and is not kept. Once 13.0 has been seen, the later 14.0 is ignored
    /// for the life of the wrapper.
    /// </summary>
    [Fact]
    public void Operating_system_version_is_kept_once_known()
    {
        Version? version = null;
        var platform = new ScriptedDeviceInfo().Answer(nameof(DeviceInfoBase.OperatingSystemVersion), () => version);
        var cache = Wrap(platform);
        Assert.Null(cache.OperatingSystemVersion);
        version = new Version(13, 0);
        Assert.Equal(new Version(13, 0), cache.OperatingSystemVersion);
        version = new Version(14, 0);
        Assert.Equal(new Version(13, 0), cache.OperatingSystemVersion);
    }

    /// <summary>
    /// Unlike the other texts, a missing folder is an empty text and not "Unknown", which would
    /// look like a usable relative path. A failure is kept too, so the platform is asked only once.
    /// </summary>
    [Fact]
    public void Data_folder_is_kept_and_never_null()
    {
        var nullFolder = new ScriptedDeviceInfo().Answer(nameof(DeviceInfoBase.PersistentDataPath), (string?)null);
        var failing = new ScriptedDeviceInfo().Throw(nameof(DeviceInfoBase.PersistentDataPath));
        Assert.Equal("", Wrap(nullFolder).PersistentDataPath);
        var cache = Wrap(failing);
        Assert.Equal("", cache.PersistentDataPath);
        Assert.Equal("", cache.PersistentDataPath);
        Assert.Equal(1, failing.AsksOf(nameof(DeviceInfoBase.PersistentDataPath)));
    }

    [Fact]
    public void Collections_and_shapes_are_never_null()
    {
        var platform = new ScriptedDeviceInfo()
            .Answer(nameof(DeviceInfoBase.AudioDevices), (IEnumerable<string>?)null)
            .Answer(nameof(DeviceInfoBase.DeviceStorageInfos), (ICollection<DeviceStorageInfo>?)null)
            .Answer(nameof(DeviceInfoBase.DeviceControllerInfos), (DeviceControllerInfo[]?)null)
            .Answer(nameof(DeviceInfoBase.MainDisplaySize), (Size?)null)
            .Answer(nameof(DeviceInfoBase.MainDisplayNotchFrame), (Rect?)null)
            .Answer(nameof(DeviceInfoBase.PhysicalMemoryInfos), (PhysicalMemoryInfo[]?)null)
            .Answer(nameof(DeviceInfoBase.GetMemoryUtilizationInfo), (MemoryUtilizationInfo?)null);
        var cache = Wrap(platform);
        Assert.Empty(cache.AudioDevices);
        Assert.Empty(cache.DeviceStorageInfos);
        Assert.Empty(cache.DeviceControllerInfos);
        Assert.Equal((0f, 0f), (cache.MainDisplaySize.Width, cache.MainDisplaySize.Height));
        Assert.Equal(0f, cache.MainDisplayNotchFrame.Width);
        Assert.Empty(cache.PhysicalMemoryInfos);
        Assert.Empty(cache.PhysicalMemoryInfos);
        // A null answer is not kept, so two reads ask twice. The throwing platform further down is
        // asked once: there the empty result of the failure is kept.
        Assert.Equal(2, platform.AsksOf(nameof(DeviceInfoBase.PhysicalMemoryInfos)));
        Assert.Equal("Unknown", cache.MemoryUtilizationInfo.PerformanceProfile);

        var throwing = new ScriptedDeviceInfo().Throw(nameof(DeviceInfoBase.PhysicalMemoryInfos)).Throw(nameof(DeviceInfoBase.DeviceStorageInfos));
        var failed = Wrap(throwing);
        Assert.Empty(failed.PhysicalMemoryInfos);
        Assert.Empty(failed.PhysicalMemoryInfos);
        Assert.Equal(1, throwing.AsksOf(nameof(DeviceInfoBase.PhysicalMemoryInfos)));
        Assert.Empty(failed.DeviceStorageInfos);
    }

    /// <summary>
    /// The platform's list grows after the read. Handing out that list, or a lazy view of it, would
    /// let "b" appear in a result the caller already holds.
    /// </summary>
    [Fact]
    public void Audio_devices_are_a_copy()
    {
        var devices = new List<string> { "a" };
        var cache = Wrap(new ScriptedDeviceInfo().Answer(nameof(DeviceInfoBase.AudioDevices), devices));
        var copy = cache.AudioDevices;
        devices.Add("b");
        Assert.Equal(["a"], copy);
    }

    /// <summary>
    /// A platform can fail in two ways: by returning a task that faults, or by throwing before
    /// there is a task at all. Both have to end as -1, so the call and the await both need
    /// guarding.
    /// </summary>
    [Fact]
    public async Task Cpu_load_of_a_failing_platform_is_minus_one()
    {
        var faulted = new ScriptedDeviceInfo().Answer(nameof(DeviceInfoBase.CPULoadPercentage), Task.FromException<int>(new InvalidOperationException()));
        var throwing = new ScriptedDeviceInfo().Throw(nameof(DeviceInfoBase.CPULoadPercentage));
        var working = new ScriptedDeviceInfo().Answer(nameof(DeviceInfoBase.CPULoadPercentage), Task.FromResult(37));
        Assert.Equal(-1, await Wrap(faulted).CPULoadPercentage());
        Assert.Equal(-1, await Wrap(throwing).CPULoadPercentage());
        Assert.Equal(37, await Wrap(working).CPULoadPercentage());
    }

    [Fact]
    public void New_memory_record_is_unknown_and_zero()
    {
        var info = new MemoryUtilizationInfo();
        Assert.Equal("Unknown", info.PerformanceProfile);
        Assert.Equal(0, info.GCUsedMemory + info.TotalUsedMemory + info.AudioReservedMemory + info.VideoUsedMemory);
    }

    /// <summary>
    /// Looks the property up on the base class, and the virtual call still reaches the wrapper's
    /// override. The name has to be a public property; methods such as CPULoadPercentage cannot be
    /// read this way. An exception from the getter would arrive wrapped in a
    /// TargetInvocationException.
    /// </summary>
    private static object? Read(DeviceInfoBase info, string name) => typeof(DeviceInfoBase).GetProperty(name)!.GetValue(info);
}
