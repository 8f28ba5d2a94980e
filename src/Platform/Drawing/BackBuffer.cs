using System.Runtime.InteropServices;
using Platform.Input;

namespace Platform.Drawing;

/// <summary>
/// Whether the window's back buffer still holds the last frame when the next one begins, so a frame may
/// draw only what changed: the buffer's age where GLX reports it (1 = the last frame), otherwise true
/// only for Mesa's software rasterisers, whose swap copies the back buffer into the window and keeps it.
/// Anything unknown counts as not kept. Linux, GLX (the X11 windows Raylib opens) only.
/// </summary>
internal static unsafe class BackBuffer
{
    private const int GlRenderer = 0x1F01;
    private const int GlxBackBufferAge = 0x20F4;

    private static delegate* unmanaged<nint, nint, int, uint*, void> queryDrawable;
    private static nint display;
    private static nint drawable;
    private static bool software;

    /// <summary>Learns how the window current on this thread swaps; call once, after the window opened.</summary>
    public static void Inspect()
    {
        queryDrawable = null;
        (display, drawable, software) = (0, 0, false);
        try
        {
            if (!GlfwFunctions.TryFind("glfwGetCurrentContext", out var current, out _)
                || !NativeLibrary.TryLoad("libGL.so.1", out var gl)
                || !NativeLibrary.TryGetExport(gl, "glGetString", out var getString))
                return;
            var window = ((delegate* unmanaged<nint>)current)();
            if (window == 0
                || !GlfwFunctions.TryFind("glfwGetX11Display", out var getDisplay, out _)
                || !GlfwFunctions.TryFind("glfwGetGLXWindow", out var getDrawable, out _)
                || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensions)
                || !NativeLibrary.TryGetExport(gl, "glXQueryDrawable", out var query)
                || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
                || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen))
                return;
            display = ((delegate* unmanaged<nint>)getDisplay)();
            drawable = ((delegate* unmanaged<nint, nint>)getDrawable)(window);
            if (display == 0 || drawable == 0) return;
            // Only a GLX window on X is known to keep its back buffer this way (the rasteriser copies it out).
            var renderer = Marshal.PtrToStringUTF8(((delegate* unmanaged<int, nint>)getString)(GlRenderer)) ?? string.Empty;
            software = renderer.Contains("llvmpipe", StringComparison.Ordinal) || renderer.Contains("softpipe", StringComparison.Ordinal);
            var screen = ((delegate* unmanaged<nint, int>)defaultScreen)(display);
            var names = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)extensions)(display, screen)) ?? string.Empty;
            if (names.Split(' ').Contains("GLX_EXT_buffer_age")) queryDrawable = (delegate* unmanaged<nint, nint, int, uint*, void>)query;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            queryDrawable = null;
            software = false;
        }
    }

    /// <summary>True when the buffer the next frame draws into holds the frame shown last.</summary>
    public static bool HoldsLastFrame()
    {
        if (queryDrawable == null) return software;
        uint age = 0;
        queryDrawable(display, drawable, GlxBackBufferAge, &age);
        return age == 1;
    }
}
