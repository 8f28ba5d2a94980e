using Platform.Device;
using Tavrin.Utilities;

namespace Tavrin.Ads;

/// <summary>
/// Device facts for the layouts of the ads and the screens: phone or tablet, and density-independent units
/// to pixels. The desktop answers as a desktop: never Android, so never a tablet, and a device scale of 1.
/// </summary>
public static class DeviceMeasurements
{
    /// <summary>An Android screen whose diagonal is longer than this counts as a tablet.</summary>
    public const double TabletDiagonalInches = 6.5;

    public static bool IsAndroid() => AndroidStandIn.Current.IsAndroid;

    /// <summary>On Android only: the screen's diagonal exceeds 6.5 inches. Other screens in the layouts rely on false here.</summary>
    public static bool IsTablet() => IsAndroid() && DeviceDiagonalSizeInInches() > TabletDiagonalInches;

    /// <summary>From the screen's pixel size and dots per inch; 0 when the density is not known.</summary>
    public static double DeviceDiagonalSizeInInches() =>
        DiagonalInches(DeviceFacts.ScreenWidth, DeviceFacts.ScreenHeight, DeviceFacts.Display.Dpi);

    public static double DiagonalInches(int width, int height, float dpi)
    {
        if (!(dpi > 0)) return 0;
        var (w, h) = (width / (double)dpi, height / (double)dpi);
        return Math.Sqrt(w * w + h * h);
    }

    public static bool IsLandscape() => MostrelCamera.MainMostrelCamera?.GetOrientation() == MostrelOrientation.Landscape;

    /// <summary>
    /// 1 here. The phones' rule (3 for a screen of 1080 x 1080 pixels or more) would make a large monitor's
    /// banner strip 150 pixels high; a desktop pixel is already the unit the banner is drawn in.
    /// </summary>
    public static float DeviceScale() => 1f;

    /// <summary>Through the Android display metrics: the shorter screen side in density-independent pixels reaches the threshold. Off Android, false.</summary>
    public static bool IsAndroidScreenDpiExceeds(int threshold)
    {
        var android = AndroidStandIn.Current;
        if (!android.IsAndroid || !(android.DisplayXDpi > 0)) return false;
        var shorter = Math.Min(DeviceFacts.ScreenWidth, DeviceFacts.ScreenHeight);
        return shorter / (android.DisplayXDpi / 160f) >= threshold;
    }

    /// <summary>Density-independent units to pixels: by the display's density on Android, else by <see cref="DeviceScale"/>.</summary>
    public static float CalculateDevicePixel(float size) =>
        IsAndroid() ? size * AndroidStandIn.Current.DisplayDensity : size * DeviceScale();
}
