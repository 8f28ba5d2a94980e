using System.Drawing;
using System.Runtime.InteropServices;
using Platform.Input;
using Platform.Native;

namespace Platform.Drawing;

/// <summary>
/// How a frame drawn only where it changed reaches the window, as the GL driver says it may: by copying
/// just that rectangle of the back buffer into the window (GLX_MESA_copy_sub_buffer: the rest of the
/// window keeps what it shows, whatever the back buffer holds), or by the usual swap where the back
/// buffer is known to hold the last frame (GLX_EXT_buffer_age, age 1). Where neither is offered the
/// back buffer after a swap is undefined, and every frame is drawn whole. Linux, GLX (the X11 windows
/// Raylib opens) only.
/// </summary>
internal static unsafe class BackBuffer
{
    private const int GlxBackBufferAge = 0x20F4;

    private static delegate* unmanaged<nint, nint, int, uint*, void> queryDrawable;
    private static delegate* unmanaged<nint, nint, int, int, int, int, void> copySubBuffer;
    private static nint display;
    private static nint drawable;

    /// <summary>
    /// How changed areas reach the window: copied alone (<see cref="CopyToWindow"/>) where the driver can, else by a
    /// swap where it reports the back buffer's age (<see cref="Age"/>), else not at all; or the way the environment
    /// names (<see cref="DriverOverride"/>), which the driver must offer.
    /// </summary>
    public static AreaSink Sink => sinkOverride ?? (copySubBuffer != null ? AreaSink.CopySubBuffer : queryDrawable != null ? AreaSink.BufferAge : AreaSink.None);

    // The sink named in the environment (DriverOverride) in place of the driver's first choice, or null.
    private static AreaSink? sinkOverride;

    // Named where the driver does not say its buffers' age: its one back buffer is taken to keep the last frame, as
    // Mesa's software driver under Xvfb keeps it between swaps.
    private static bool ageAssumed;

    /// <summary>Learns what the window current on this thread offers; call once, after the window opened.</summary>
    public static void Inspect()
    {
        queryDrawable = null;
        copySubBuffer = null;
        (display, drawable) = (0, 0);
        sinkOverride = DriverOverride.Read().Sink;
        ageAssumed = false;
        try
        {
            if (!GlfwFunctions.TryCurrentX11("glfwGetGLXWindow", out var glxDisplay, out var glxDrawable)
                || !GlLibrary.TryExport("glXQueryExtensionsString", out var extensions)
                || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
                || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen))
            {
                return;
            }

            var screen = ((delegate* unmanaged<nint, int>)defaultScreen)(glxDisplay);
            var names = (Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)extensions)(glxDisplay, screen)) ?? string.Empty).Split(' ');
            (display, drawable) = (glxDisplay, glxDrawable);
            if (names.Contains("GLX_MESA_copy_sub_buffer") && GlLibrary.TryExport("glXCopySubBufferMESA", out var copy))
                copySubBuffer = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
            if (names.Contains("GLX_EXT_buffer_age") && GlLibrary.TryExport("glXQueryDrawable", out var query))
                queryDrawable = (delegate* unmanaged<nint, nint, int, uint*, void>)query;
            ageAssumed = sinkOverride == AreaSink.BufferAge && queryDrawable == null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            queryDrawable = null;
            copySubBuffer = null;
        }
    }

    /// <summary>
    /// How many swaps ago the buffer the next frame draws into was shown, as the driver reports it: 1 is the frame
    /// shown last; 0 where its contents are undefined or the driver does not say.
    /// </summary>
    public static int Age()
    {
        if (queryDrawable == null) return ageAssumed ? 1 : 0;
        uint age = 0;
        queryDrawable(display, drawable, GlxBackBufferAge, &age);
        return (int)Math.Min(age, int.MaxValue);
    }

    /// <summary>Shows the rectangle (pixels, origin top left) of what was drawn into the back buffer; the rest of the window stays. GL commands drawn before are flushed by it.</summary>
    public static void CopyToWindow(Rectangle area, int windowHeight)
    {
        if (copySubBuffer == null) throw new InvalidOperationException("The window offers no copy of a part of its back buffer.");
        // GL counts rows from the bottom.
        copySubBuffer(display, drawable, area.X, windowHeight - area.Bottom, area.Width, area.Height);
    }
}
