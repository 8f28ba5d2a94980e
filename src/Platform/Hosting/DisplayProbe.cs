using System.Runtime.InteropServices;

namespace Platform.Hosting;

/// <summary>
/// Checks that a window can be opened before Raylib tries: Raylib crashes the process when its window
/// start fails, where a clear error is wanted. The probe keeps its connection until disposed: an X
/// server started without -noreset resets when its last client leaves, and a window connecting during
/// that reset fails, so the check must not be the last client to leave before the window arrives.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    private IntPtr display;

    private DisplayProbe(IntPtr display) => this.display = display;

    /// <summary>Opens the probe; <paramref name="problem"/> is null when a display is reachable, else why not.</summary>
    public static DisplayProbe Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new DisplayProbe(IntPtr.Zero);
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                problem = "no display (DISPLAY and WAYLAND_DISPLAY are unset)";
            return new DisplayProbe(IntPtr.Zero);
        }

        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) problem = $"the X display '{x11}' cannot be opened";
            return new DisplayProbe(display);
        }
        catch (DllNotFoundException)
        {
            problem = "the X11 library (libX11.so.6) is not installed";
            return new DisplayProbe(IntPtr.Zero);
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
