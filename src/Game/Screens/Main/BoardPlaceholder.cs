using Platform.UI.Rects;

namespace Tavrin.UI;

/// <summary>The arithmetic of where the board starts, free of scene objects.</summary>
public static class BoardPlaceholder
{
    /// <summary>
    /// The height in pixels, from the bottom of the screen, of the board's top: below the banner, the
    /// unsafe strip at the top (the safe area's origin is at the bottom left) and the scoreboard.
    /// </summary>
    public static float Y(float screenHeight, float bannerPixels, Rect pixelSafeArea, float scoreboardHeight, float scaleFactor)
    {
        var reserved = bannerPixels + (screenHeight - pixelSafeArea.Height - pixelSafeArea.Y);
        return screenHeight - reserved - scoreboardHeight * scaleFactor;
    }
}
