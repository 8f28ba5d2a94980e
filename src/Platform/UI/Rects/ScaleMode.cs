namespace Platform.UI.Rects;

public enum ScaleMode
{
    /// <summary>The scale factor is set directly.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution's proportions as the screen changes.</summary>
    ScaleWithScreenSize,
}
