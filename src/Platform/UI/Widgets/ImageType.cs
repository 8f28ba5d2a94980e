namespace Platform.UI.Widgets;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine patches: corners kept at their size, edges and middle stretched (rounded panels).</summary>
    Sliced,
}
