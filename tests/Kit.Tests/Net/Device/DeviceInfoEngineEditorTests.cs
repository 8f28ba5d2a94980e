/*
 * Checks DeviceInfoEngineEditor, whose values are partly fixed unknowns, partly facts of the
 * machine and partly taken from DeviceInfoDefault. The constructor replaces the process-wide
 * display source with a fixed display, and Dispose puts the previous one back, so screen results
 * do not depend on the machine running the tests. A table covers the plain properties by name;
 * values that vary from run to run or need a special processor name have their own tests.
 */
using Kit.Tests.Core;
using Platform.Device;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using DevicePlatform = Quorvel.Core.Platform.Platform;

namespace Kit.Tests.Net.Device;

// The display source is process-wide, hence the collection.
[Collection(ProcessWideStateCollection.Name)]
public sealed class DeviceInfoEngineEditorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the source as it was
    /// before the replacement below.
    /// </summary>
    private readonly Func<DisplayInfo> previousDisplays = DeviceFacts.DisplaySource;

    /// <summary>
    /// Two displays, the main one 2560 by 1440 at 109.5 dpi. The figures are unlikely defaults, so
    /// finding them in a result shows it came from this source.
    /// </summary>
    public DeviceInfoEngineEditorTests() => DeviceFacts.DisplaySource = () => new DisplayInfo(2, 2560, 1440, 109.5f, 75);

    public void Dispose() => DeviceFacts.DisplaySource = previousDisplays;

    /// <summary>
    /// The rows are built before the test instance exists, so the fixed display is not in place
    /// yet. That is why the display count and dpi are written as literals. 109.5 is exact both as a
    /// float and as a double, so it compares equal after widening.
    /// </summary>
    public static TheoryData<string, object?> Overrides => new()
    {
        { nameof(DeviceInfoBase.AreRemoteNotificationsEnabled), TriState.Unknown },
        { nameof(DeviceInfoBase.AreNotificationsDisplayed), TriState.Unknown },
        { nameof(DeviceInfoBase.IsAdTrackingEnabled), TriState.Unknown },
        { nameof(DeviceInfoBase.CarrierName), "Unknown" },
        { nameof(DeviceInfoBase.ConnectionType), "Unknown" },
        { nameof(DeviceInfoBase.CPUArchitectureName), "Unknown" },
        { nameof(DeviceInfoBase.AndroidId), "Unknown" },
        { nameof(DeviceInfoBase.GoogleAdvertisingId), "Unknown" },
        { nameof(DeviceInfoBase.GoogleAppSetId), "Unknown" },
        { nameof(DeviceInfoBase.OperatingSystem), "Unknown" },
        { nameof(DeviceInfoBase.Manufacturer), "Unknown" },
        { nameof(DeviceInfoBase.DeviceModel), "Unknown" },
        { nameof(DeviceInfoBase.DeviceName), "Unknown" },
        { nameof(DeviceInfoBase.OperatingSystemVersion), null },
        { nameof(DeviceInfoBase.CPUProcessorName), DeviceFacts.ProcessorType },
        { nameof(DeviceInfoBase.CPUMaxClockSpeedInMhz), DeviceFacts.ProcessorFrequencyMhz },
        { nameof(DeviceInfoBase.CPUNumberOfPhysicalCores), 0 },
        { nameof(DeviceInfoBase.CPUNumberOfLogicalCores), Environment.ProcessorCount },
        { nameof(DeviceInfoBase.LocaleCode), new DeviceInfoDefault().LocaleCode },
        { nameof(DeviceInfoBase.PreferredLanguage), new DeviceInfoDefault().LocaleCode },
        { nameof(DeviceInfoBase.TimeZone), new DeviceInfoDefault().TimeZone },
        { nameof(DeviceInfoBase.FormFactor), FormFactor.Unknown },
        { nameof(DeviceInfoBase.ClientId), new DeviceInfoDefault().ClientId },
        { nameof(DeviceInfoBase.Platform), DevicePlatform.Android },
        { nameof(DeviceInfoBase.DeviceMemoryMB), (double)DeviceFacts.SystemMemoryMB },
        { nameof(DeviceInfoBase.RemainingMemoryMB), -1.0 },
        { nameof(DeviceInfoBase.ScreenDpi), 109.5 },
        { nameof(DeviceInfoBase.PhysicalMemoryInfos), Array.Empty<PhysicalMemoryInfo>() },

        // From the engine's common values.
        { nameof(DeviceInfoBase.DisplayCount), 2 },
        { nameof(DeviceInfoBase.GPUDriverVersion), "Unknown" },
    };

    [Theory]
    [MemberData(nameof(Overrides))]
    public void Each_value_is_the_editors_own(string name, object? expected)
    {
        // GetValue reads a property by name, so a row must name a public property of
        // DeviceInfoBase. A new editor for each row keeps one read from influencing another.
        Assert.Equal(expected, typeof(DeviceInfoBase).GetProperty(name)!.GetValue(new DeviceInfoEngineEditor()));
    }

    [Fact]
    public void Screen_and_display_come_from_the_engine()
    {
        var editor = new DeviceInfoEngineEditor();
        Assert.Equal((DeviceFacts.ScreenWidth, DeviceFacts.ScreenHeight), (editor.ScreenWidth, editor.ScreenHeight));
        Assert.Equal((2560f, 1440f), (editor.MainDisplaySize.Width, editor.MainDisplaySize.Height));
    }

    [Fact]
    public async Task Memory_in_use_is_the_managed_heap_in_whole_megabytes_and_the_load_is_not_known()
    {
        var editor = new DeviceInfoEngineEditor();
        var heap = editor.CurrentMemoryMB;
        // Equal to its own floor means there is no fraction, so the value was cut to whole
        // megabytes.
        Assert.Equal(Math.Floor(heap), heap);
        // Shifting right by 20 divides the bytes by 1,048,576. The heap may shrink between the two
        // readings, so 64 megabytes of slack are allowed. The brackets are needed because + binds
        // tighter than >>.
        Assert.InRange(heap, 0, (GC.GetTotalMemory(false) >> 20) + 64);
        Assert.Equal(-1, await editor.CPULoadPercentage());
    }

    /// <summary>
    /// Leading blanks are skipped before the first word is taken, so "  AMD Ryzen 7 5800X" gives
    /// "AMD". An empty name has no first word and gives "Unknown".
    /// </summary>
    [Theory]
    [InlineData("Intel(R) Core(TM) i7-8650U CPU @ 1.90GHz", "Intel(R)")]
    [InlineData("  AMD Ryzen 7 5800X", "AMD")]
    [InlineData("Unknown", "Unknown")]
    [InlineData("", "Unknown")]
    public void The_processor_maker_is_the_first_word_of_its_name(string processor, string maker)
    {
        var editor = new NamedProcessor(processor);
        // The full name must come back untouched, with its leading blanks or empty, even though
        // the maker is tidied.
        Assert.Equal(processor, editor.CPUProcessorName);
        Assert.Equal(maker, editor.CPUManufacturerName);
    }

    /// <summary>
    /// Overrides the one protected property that both the processor name and the maker are read
    /// from, so a row can pose as a processor the test machine does not have.
    /// </summary>
    private sealed class NamedProcessor(string name) : DeviceInfoEngineEditor
    {
        protected override string ProcessorType => name;
    }
}
