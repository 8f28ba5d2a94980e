using Tavrin.Ads;
using Tavrin.Utilities;

namespace Tavrin.UI.DailyChallenge;

/// <summary>
/// When the portrait-only panels ask to be turned upright. A phone asks whenever it lies in landscape; a
/// tablet never does. On the desktop a landscape window asks only while it is too short for the
/// portrait page to be read (the canvas fits the whole page into any window, so a tall one is fine).
/// </summary>
public static class LandscapeWarningRule
{
    /// <summary>Window height in pixels below which a landscape desktop window shows the warning.</summary>
    public const int DesktopMinLandscapeHeight = 600;

    public static bool Applies(MostrelOrientation orientation, int screenHeight) =>
        orientation == MostrelOrientation.Landscape
        && !DeviceMeasurements.IsTablet()
        && (DeviceMeasurements.IsAndroid() || screenHeight < DesktopMinLandscapeHeight);
}
