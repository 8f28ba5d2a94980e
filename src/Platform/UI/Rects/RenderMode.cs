namespace Platform.UI.Rects;

/// <summary>How a canvas reaches the screen. Both cover the whole screen and draw above the sprites.</summary>
public enum RenderMode
{
    /// <summary>Drawn straight onto the screen.</summary>
    ScreenSpaceOverlay,

    /// <summary>Drawn through <see cref="Canvas.WorldCamera"/>, which screen point lookups then pass on.</summary>
    ScreenSpaceCamera,
}
