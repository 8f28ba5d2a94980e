using System.Drawing;

namespace Platform.Drawing;

/// <summary>A backend that can show a frame by drawing only where it differs from the last one shown.</summary>
public interface IChangedAreaPresenter
{
    /// <summary>
    /// Shows the frame by drawing the background and every command clipped to each of <paramref name="changed"/>
    /// (screen pixels, none when nothing visible changed) over the last frame shown. False, with nothing drawn,
    /// where the window's buffer does not keep the last frame: then the whole frame is presented.
    /// </summary>
    bool PresentChanged(DrawList frame, Color background, IReadOnlyList<Rectangle> changed);
}
