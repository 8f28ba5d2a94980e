using Platform.Scenes;

namespace Platform.Hosting;

/// <summary>
/// Turns the window's state, read once a frame, into the scene's events: a size change resizes the
/// screen, minimising pauses and restoring resumes, focus changes reach the focus callbacks.
/// </summary>
internal sealed class WindowWatch(Scene scene)
{
    private bool focused = true;
    private bool minimised;

    /// <summary>True when the picture must be drawn again whatever it shows (resized or restored).</summary>
    public bool Update(int width, int height, bool isMinimised, bool isFocused)
    {
        var redraw = false;
        if (width != scene.Screen.Width || height != scene.Screen.Height)
        {
            scene.Screen.Resize(width, height);
            redraw = true;
        }

        if (isMinimised != minimised)
        {
            minimised = isMinimised;
            scene.SendApplicationPause(minimised);
            redraw = true;
        }

        if (isFocused != focused)
        {
            focused = isFocused;
            scene.SendApplicationFocus(focused);
        }

        return redraw;
    }

    public bool IsMinimised => minimised;
}
