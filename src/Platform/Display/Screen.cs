using System.Drawing;

namespace Platform.Display;

/// <summary>
/// The screen the scene is shown on, in pixels; screen points have their origin at the top left with y
/// growing downwards. The host keeps it current as the window is resized.
/// </summary>
public sealed class Screen
{
    public Screen(int width, int height) => Resize(width, height);

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Landscape when the width is at least the height: a square screen counts as landscape.</summary>
    public ScreenOrientation Orientation => Width >= Height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    /// <summary>The part of the screen free of notches and system bars: on the desktop the whole window.</summary>
    public RectangleF SafeArea => new(0, 0, Width, Height);

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>
    /// Whether the device may turn the picture to each of the four orientations by itself (a phone's auto-rotate).
    /// A desktop turns nothing: the window's shape alone sets the orientation, so a resized window lays out
    /// again whatever this says.
    /// </summary>
    public bool AutoRotationAllowed { get; set; } = true;

    /// <summary>True once the orientation follows the device's automatic rotation (within <see cref="AutoRotationAllowed"/>).</summary>
    public bool RotatesAutomatically { get; set; }

    public void Resize(int width, int height)
    {
        if (width < 0) throw new ArgumentOutOfRangeException(nameof(width), width, "A screen cannot have a negative width.");
        if (height < 0) throw new ArgumentOutOfRangeException(nameof(height), height, "A screen cannot have a negative height.");
        Width = width;
        Height = height;
    }
}
