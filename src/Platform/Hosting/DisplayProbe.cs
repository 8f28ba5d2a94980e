using System.Runtime.InteropServices;

namespace Platform.Hosting;

/// <summary>
/// Checks that a window can be opened before Raylib tries: Raylib crashes the process when its window
/// start fails, where a clear error is wanted.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display is reachable, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "no display (DISPLAY and WAYLAND_DISPLAY are unset)" : null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return $"the X display '{x11}' cannot be opened";
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
