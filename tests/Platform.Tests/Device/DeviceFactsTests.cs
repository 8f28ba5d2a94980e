/*
 * Checks the facts reported about the machine, the user's language and the screen. Parsing is
 * tested on fixed input, such as a temporary folder in place of the firmware tables or lines of
 * processor text, so those results do not depend on the machine. Facts read from the real machine
 * are held only to loose bounds. The culture test changes the current culture and puts it back.
 */
using System.Globalization;
using Platform.Device;
using Platform.Files;
using Platform.Hosting;
using Platform.Tests.Storage;

namespace Platform.Tests.Device;

public sealed class DeviceFactsTests
{
    /// <summary>
    /// Both parts are trimmed, blank ones are dropped, and with neither left the answer is
    /// "Unknown". A maker that already begins the product's name is not repeated.
    /// </summary>
    [Theory]
    [InlineData("LENOVO", "20XW0055GE", "LENOVO 20XW0055GE")]
    [InlineData("Dell Inc.\n", "  XPS 13 9310 ", "Dell Inc. XPS 13 9310")]
    [InlineData("Apple", "Apple MacBookPro18,3", "Apple MacBookPro18,3")] // the product already names its maker
    [InlineData("QEMU", "", "QEMU")]
    [InlineData(null, "Standard PC", "Standard PC")]
    [InlineData(null, null, "Unknown")]
    [InlineData(" ", " ", "Unknown")]
    public void The_model_joins_maker_and_product(string? vendor, string? product, string expected) =>
        Assert.Equal(expected, DeviceModelReader.Join(vendor, product));

    [Fact]
    public void The_linux_model_comes_from_the_firmware_tables_and_is_unknown_without_them()
    {
        using var folder = new TempFolder();
        // The folder is still empty, so this checks the answer when neither file can be read.
        Assert.Equal("Unknown", DeviceModelReader.FromLinux(folder.Path));

        File.WriteAllText(Path.Combine(folder.Path, "sys_vendor"), "Framework\n");
        File.WriteAllText(Path.Combine(folder.Path, "product_name"), "Laptop 13 (AMD Ryzen 7040Series)\n");

        Assert.Equal("Framework Laptop 13 (AMD Ryzen 7040Series)", DeviceModelReader.FromLinux(folder.Path));
    }

    [Fact]
    public void The_linux_maker_is_the_firmware_vendor_alone()
    {
        using var folder = new TempFolder();
        Assert.Equal("Unknown", DeviceModelReader.ManufacturerFromLinux(folder.Path));

        File.WriteAllText(Path.Combine(folder.Path, "sys_vendor"), " Amazon EC2\n");
        Assert.Equal("Amazon EC2", DeviceModelReader.ManufacturerFromLinux(folder.Path));
    }

    /// <summary>
    /// Names are in English and leave out the region, so pt-BR gives "Portuguese".
    /// </summary>
    [Theory]
    [InlineData("de-DE", "de-DE", "de", "German")]
    [InlineData("pt-BR", "pt-BR", "pt", "Portuguese")]
    [InlineData("fr", "fr", "fr", "French")]
    [InlineData("", "", "", "")] // a system that names no locale
    public void Language_and_locale_follow_the_user_s_culture(string culture, string locale, string language, string name)
    {
        var (before, beforeUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);

            Assert.Equal((locale, language, name), (DeviceFacts.LocaleCode, DeviceFacts.LanguageCode, DeviceFacts.LanguageName));
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = (before, beforeUi);
        }
    }

    [Fact]
    public void Without_a_window_the_displays_are_unknown_and_the_screen_is_the_scene_s()
    {
        // The host is made only for its effect: its scene becomes the one whose size DeviceFacts
        // reports.
        _ = new HeadlessHost(640, 480);

        Assert.Equal(DisplayInfo.None, DeviceFacts.Display);
        Assert.Equal((640, 480), (DeviceFacts.ScreenWidth, DeviceFacts.ScreenHeight));
    }

    [Fact]
    public void The_machine_s_facts_are_read_without_failing()
    {
        Assert.InRange(DeviceFacts.ProcessorCount, 1, 4096);
        Assert.False(string.IsNullOrWhiteSpace(DeviceFacts.ProcessorType));
        // Zero is allowed because an unreadable frequency is reported as 0.
        Assert.True(DeviceFacts.ProcessorFrequencyMhz >= 0);
        Assert.True(DeviceFacts.SystemMemoryMB > 0);
        Assert.False(string.IsNullOrWhiteSpace(DeviceFacts.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(DeviceFacts.OperatingSystemDescription));
        // Compares two truths, so it checks both directions: Linux is reported on Linux and on no
        // other system.
        Assert.Equal(OperatingSystem.IsLinux(), DeviceFacts.OperatingSystemFamily == OperatingSystemFamily.Linux);
        Assert.Equal(PersistentDataFolder.Path, DeviceFacts.PersistentDataPath);
    }

    /// <summary>
    /// The first case lists two processors and keeps the first one's name; 2199.998 MHz is cut to
    /// 2199, not rounded to 2200. The others show that a missing or blank name gives "Unknown", and
    /// a missing or unreadable speed gives 0.
    /// </summary>
    [Theory]
    [InlineData("processor\t: 0\nmodel name\t: Intel(R) Xeon(R) CPU @ 2.20GHz\ncpu MHz\t\t: 2199.998\nprocessor\t: 1\nmodel name\t: other", "Intel(R) Xeon(R) CPU @ 2.20GHz", 2199)]
    [InlineData("processor\t: 0\nBogoMIPS\t: 48.00\nCPU part\t: 0xd0c", "Unknown", 0)]
    [InlineData("model name\t:\ncpu MHz\t: fast", "Unknown", 0)]
    public void The_processor_is_the_first_one_the_system_lists(string cpuInfo, string name, int mhz)
    {
        Assert.Equal((name, mhz), ProcessorReader.FromCpuInfo(cpuInfo.Split('\n')));
    }

    [Fact]
    public void The_android_stand_in_answers_as_a_desktop()
    {
        var desktop = new AndroidStandIn();

        // Values compared as one tuple, so a failure shows them all together.
        Assert.Equal((false, true, 0, false, "Unknown"), (desktop.IsAndroid, desktop.AutoRotationEnabled, desktop.PhoneType, desktop.IsTablet, desktop.AdvertisingId));
    }
}
