using Raylib_cs;

namespace Platform.Device;

/// <summary>
/// Reads the displays from Raylib's window system; nothing is known until a window is open. While the
/// window is being opened on another thread, a read gets what the opening found (<see cref="WhileOpening"/>),
/// so what is read as the game starts (and kept) is the displays' and not nothing.
/// </summary>
internal static class RaylibDisplays
{
    private const float MillimetresPerInch = 25.4f;

    private static Func<DisplayInfo?>? opening;

    /// <summary>
    /// The window is being opened: reads answer <paramref name="displays"/>, which waits for the opening's
    /// finding (null: the window is there by then, read it); null again once the window is open.
    /// </summary>
    public static void WhileOpening(Func<DisplayInfo?>? displays) => Volatile.Write(ref opening, displays);

    /// <summary>The displays from their sizes as the window system gives them, the main one first.</summary>
    public static DisplayInfo From(int count, int width, int height, int widthMillimetres, int refreshRate)
    {
        // Some window systems report no physical size; the density is then unknown rather than guessed.
        var dpi = widthMillimetres > 0 ? width / (widthMillimetres / MillimetresPerInch) : 0f;
        return new DisplayInfo(count, width, height, dpi, refreshRate);
    }

    public static DisplayInfo Read()
    {
        if (Volatile.Read(ref opening) is { } early && early() is { } found) return found;
        if (!Raylib.IsWindowReady()) return DisplayInfo.None;
        var monitor = Raylib.GetCurrentMonitor();
        return From(Raylib.GetMonitorCount(), Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), Raylib.GetMonitorPhysicalWidth(monitor), Raylib.GetMonitorRefreshRate(monitor));
    }
}
