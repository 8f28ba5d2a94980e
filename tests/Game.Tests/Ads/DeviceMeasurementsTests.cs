/*
 * Checks the static device measurements against a headless host at several desktop sizes, and the
 * diagonal formula by plain numbers without a host.
 */
using Platform.Hosting;
using Tavrin.Ads;

namespace Game.Tests.Ads;

/// <summary>The desktop answers as a desktop: no tablet, a device scale of 1, so the banner strip keeps its 50 pixels.</summary>
public sealed class DeviceMeasurementsTests : BusScope
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(3840, 2160)]
    public void A_desktop_screen_of_any_size_is_no_tablet_and_keeps_the_phone_banner_at_50_pixels(int width, int height)
    {
        // The host is built for its effect alone, with the given screen size, before the static
        // measurements are asked.
        _ = new HeadlessHost(Scene, width, height);

        Assert.False(DeviceMeasurements.IsAndroid());
        Assert.False(DeviceMeasurements.IsTablet());
        Assert.False(DeviceMeasurements.IsAndroidScreenDpiExceeds(728));
        Assert.Equal(1f, DeviceMeasurements.DeviceScale());
        Assert.Equal(50f, DeviceMeasurements.CalculateDevicePixel(AdsHelper.BannerHeight()));
        Assert.Equal("tv_android_320x50", AdsHelper.BannerPlacement);
    }

    [Theory]
    [InlineData(1080, 1920, 420, 5.25)]
    [InlineData(1600, 2560, 320, 9.43)]
    [InlineData(1920, 1080, 0, 0)]
    public void The_diagonal_is_worked_out_from_the_pixels_and_the_density_and_is_0_without_a_density(int width, int height, float dpi, double inches)
    {
        // Worked example: 1080 by 1920 pixels has a diagonal of about 2202.91 pixels, and divided
        // by 420 that is 5.245 inches, compared as 5.25 at two decimals.
        Assert.Equal(inches, DeviceMeasurements.DiagonalInches(width, height, dpi), 2);
    }

}
