namespace Platform.Device;

/// <summary>
/// The displays as the window system reports them: how many, and the size (pixels), density (dots per
/// inch) and refresh rate (hertz) of the one showing the game. Zero where a value is not known, as
/// without a window.
/// </summary>
public readonly record struct DisplayInfo(int Count, int Width, int Height, float Dpi, int RefreshRate)
{
    public static DisplayInfo None => default;
}
