using Tavrin.Utilities;

namespace Tavrin.Operations;

/// <summary>Device facts for layout. This build runs on the desktop: never Android, so never a tablet.</summary>
public static class DeviceMeasurements
{
    public static bool IsAndroid() => false;

    /// <summary>Only an Android device whose screen diagonal exceeds 6.5 inches counts as a tablet; never here.</summary>
    public static bool IsTablet() => false;

    public static bool IsLandscape() => MostrelCamera.MainMostrelCamera?.GetOrientation() == MostrelOrientation.Landscape;

    /// <summary>Device-independent units to pixels at the desktop's scale of 1.</summary>
    public static float CalculateDevicePixel(float units) => units;
}
