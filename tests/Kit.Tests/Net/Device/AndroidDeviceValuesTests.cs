/*
 * Checks how AndroidDeviceValues turns the raw texts and numbers an Android device answers with
 * into typed values. The methods under test are static, so each test passes an answer in and
 * compares the result, with no set-up and no shared state. A text that does not fit the expected
 * shape gives null, a zero size, an unknown value or an empty list instead of an exception. The
 * one exception shown is a storage list that holds something other than objects.
 */
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using DevicePlatform = Quorvel.Core.Platform.Platform;

namespace Kit.Tests.Net.Device;

public class AndroidDeviceValuesTests
{
    /// <summary>
    /// The rows fix the accepted shape: the prefix "Android OS " and then only a version. A lone
    /// major number gets a zero minor, so 13 becomes 13.0, and a comma counts as a dot, so "7.1,2"
    /// becomes 7.1.2. Trailing text such as " / API-29" makes the whole answer null; the leading
    /// 10.0.1 is not salvaged.
    /// </summary>
    [Theory]
    [InlineData("Android OS 13", "13.0")]
    [InlineData("Android OS 7.1,2", "7.1.2")]
    [InlineData("Android OS 10.0.1 / API-29", null)]
    [InlineData("Android OS ", null)]
    [InlineData("Android OS", null)]
    [InlineData("iOS 17", null)]
    [InlineData(null, null)]
    public void Operating_system_version_needs_the_prefix(string? text, string? version)
    {
        // Version.Parse needs at least two parts, hence "13.0" in the row. Version also tells 13.0
        // from 13.0.0, so the number of parts matters as well as their values.
        Assert.Equal(version is null ? null : Version.Parse(version), AndroidDeviceValues.OperatingSystemVersionOf(text));
    }

    /// <summary>
    /// Exactly two numbers with one colon between them are accepted. A third part spoils the whole
    /// text, so "1080:2400:1" gives 0 by 0 and not 1080 by 2400.
    /// </summary>
    [Theory]
    [InlineData("1080:2400", 1080f, 2400f)]
    [InlineData("1080.5:2400", 1080.5f, 2400f)]
    [InlineData("1080x2400", 0f, 0f)]
    [InlineData("1080:2400:1", 0f, 0f)]
    [InlineData("a:b", 0f, 0f)]
    [InlineData(null, 0f, 0f)]
    public void Display_size_is_width_colon_height(string? text, float width, float height)
    {
        var size = AndroidDeviceValues.SizeOf(text);
        Assert.Equal((width, height), (size.Width, size.Height));
    }

    [Fact]
    public void Notch_is_four_numbers()
    {
        // The order is x, y, width, height. With only three numbers the width is 0 although a
        // third number, 200, was there: a partial frame is dropped as a whole.
        var rect = AndroidDeviceValues.RectOf("10:0:200:80");
        Assert.Equal((10f, 0f, 200f, 80f), (rect.X, rect.Y, rect.Width, rect.Height));
        Assert.Equal(0f, AndroidDeviceValues.RectOf("10:0:200").Width);
    }

    /// <summary>
    /// The answer arrives as a double and its fraction is cut off, not rounded: 6.9 still gives the
    /// state for 6, while 7 is already past the known range and gives Other. A negative answer
    /// means Unknown, which is kept apart from Other.
    /// </summary>
    [Theory]
    [InlineData(3, ThermalState.AndroidSevere)]
    [InlineData(0, ThermalState.AndroidNone)]
    [InlineData(6.9, ThermalState.AndroidShutdown)]
    [InlineData(7, ThermalState.Other)]
    [InlineData(-1, ThermalState.Unknown)]
    public void Thermal_answers(double answer, ThermalState expected) => Assert.Equal(expected, AndroidDeviceValues.ThermalStateOf(answer));

    /// <summary>
    /// One number is read in two independent ways, so a row's charging status and power mode do not
    /// describe a single device state. Only -1 is unknown for both readings.
    /// </summary>
    [Theory]
    [InlineData(0, BatteryChargingStatus.Discharging, PowerMode.Balanced)]
    [InlineData(1, BatteryChargingStatus.Charging, PowerMode.PowerSaver)]
    [InlineData(2, BatteryChargingStatus.Charging, PowerMode.Balanced)]
    [InlineData(-1, BatteryChargingStatus.Unknown, PowerMode.Unknown)]
    public void Charging_and_power_answers(double answer, BatteryChargingStatus charging, PowerMode power)
    {
        Assert.Equal(charging, AndroidDeviceValues.ChargingStatusOf(answer));
        Assert.Equal(power, AndroidDeviceValues.PowerModeOf(answer));
    }

    /// <summary>
    /// Case does not matter, and a text that is neither true nor false gives Unknown, so a missing
    /// answer is not mistaken for a refusal.
    /// </summary>
    [Theory]
    [InlineData("TRUE", TriState.True)]
    [InlineData("false", TriState.False)]
    [InlineData("maybe", TriState.Unknown)]
    [InlineData(null, TriState.Unknown)]
    public void Notification_texts(string? answer, TriState expected) => Assert.Equal(expected, AndroidDeviceValues.NotificationsDisplayedOf(answer));

    /// <summary>
    /// The maker decides first: Amazon with the tablet form factor gives client id 24, while
    /// another maker's tablet gives 13. A null maker is treated as an ordinary Android device.
    /// </summary>
    [Theory]
    [InlineData("Amazon", FormFactor.Tablet, 24, DevicePlatform.Amazon)]
    [InlineData("samsung", FormFactor.Tablet, 13, DevicePlatform.Android)]
    [InlineData("Google", FormFactor.Phone, 3, DevicePlatform.Android)]
    [InlineData(null, FormFactor.Phone, 3, DevicePlatform.Android)]
    public void Amazon_devices_are_kindles(string? maker, FormFactor formFactor, int clientId, DevicePlatform platform)
    {
        Assert.Equal(clientId, (int)AndroidDeviceValues.ClientIdOf(maker, formFactor));
        Assert.Equal(platform, AndroidDeviceValues.PlatformOf(maker));
    }

    [Fact]
    public void Storage_volumes_from_a_json_list()
    {
        // Numbers in the list come back as text, while IsExternal is a number that becomes a bool.
        var one = Assert.Single(AndroidDeviceValues.StorageInfosOf("[{\"TotalSizeInBytes\":100,\"FreeSizeInBytes\":40,\"IsExternal\":1}]"));
        Assert.Equal(("40", "100", true), (one.RemainingSizeInBytes, one.TotalSizeInBytes, one.IsExternalStorage));

        // A null size becomes "Unknown", a size given as a quoted text is taken as well, and an
        // absent IsExternal counts as internal.
        var internalOnly = Assert.Single(AndroidDeviceValues.StorageInfosOf("[{\"TotalSizeInBytes\":\"100\",\"FreeSizeInBytes\":null}]"));
        Assert.Equal(("Unknown", "100", false), (internalOnly.RemainingSizeInBytes, internalOnly.TotalSizeInBytes, internalOnly.IsExternalStorage));

        // Quoted flags are parsed as numbers with surrounding blanks, thousands separators and a
        // decimal point allowed; an exponent is not, so "1e3" below counts as not external.
        Assert.True(Assert.Single(AndroidDeviceValues.StorageInfosOf("[{\"IsExternal\":\" 1,000.5 \"}]")).IsExternalStorage);
        Assert.False(Assert.Single(AndroidDeviceValues.StorageInfosOf("[{\"IsExternal\":\"1e3\"}]")).IsExternalStorage);
        Assert.False(Assert.Single(AndroidDeviceValues.StorageInfosOf("[{\"IsExternal\":\"0\"}]")).IsExternalStorage);
        Assert.Empty(AndroidDeviceValues.StorageInfosOf("{\"TotalSizeInBytes\":100}"));
        Assert.Empty(AndroidDeviceValues.StorageInfosOf("[]"));
        Assert.Empty(AndroidDeviceValues.StorageInfosOf("[{\"TotalSizeInBytes\":\"\\u12\"}]"));
        Assert.Empty(AndroidDeviceValues.StorageInfosOf(null));
        // Valid JSON whose list holds a bare number does throw, and the good first entry is not
        // returned. Callers have to be ready for this.
        Assert.ThrowsAny<Exception>(() => AndroidDeviceValues.StorageInfosOf("[{\"TotalSizeInBytes\":1}, 5]"));
    }

    [Fact]
    public void Audio_device_names_split_at_semicolons()
    {
        Assert.Equal(["Speaker", "Headset"], AndroidDeviceValues.AudioDevicesOf("Speaker;Headset"));
        Assert.Empty(AndroidDeviceValues.AudioDevicesOf(null));
    }
}
