using Raylib_cs;

namespace Platform.Device;

/// <summary>Reads the displays from Raylib's window system; nothing is known until a window is open.</summary>
internal static class RaylibDisplays
{
    private const float MillimetresPerInch = 25.4f;

    public static DisplayInfo Read()
    {
        if (!Raylib.IsWindowReady()) return DisplayInfo.None;
        var monitor = Raylib.GetCurrentMonitor();
        var width = Raylib.GetMonitorWidth(monitor);
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        // Some window systems report no physical size; the density is then unknown rather than guessed.
        var dpi = millimetres > 0 ? width / (millimetres / MillimetresPerInch) : 0f;
        return new DisplayInfo(Raylib.GetMonitorCount(), width, Raylib.GetMonitorHeight(monitor), dpi, Raylib.GetMonitorRefreshRate(monitor));
    }
}
