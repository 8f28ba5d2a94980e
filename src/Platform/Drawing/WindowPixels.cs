using System.Drawing;
using System.Runtime.InteropServices;
using Platform.Input;
using Platform.Native;

namespace Platform.Drawing;

/// <summary>
/// Puts pixels composed on the CPU straight into the window, as the X server's own image request
/// (XPutImage), bypassing the GL driver. Offered only under Mesa's software rasteriser: there the
/// driver's own buffer swap is that same request into the same window over the same connection, so
/// both land in order and whatever the driver shows next replaces them as it would its own picture.
/// Elsewhere the GPU draws a small area for almost nothing, and a compositor may keep the GL picture
/// apart from the window's. Linux, GLX (the X11 windows Raylib opens), a 24-bit true-colour window only.
/// </summary>
internal static unsafe partial class WindowPixels
{
    private const int ZPixmap = 2;
    private const uint GlRenderer = 0x1F01;

    private static delegate* unmanaged<nint, nint, int, int, int, nint, uint, uint, int, int, nint> createImage;
    private static delegate* unmanaged<nint, nint, nint, nint, int, int, int, int, uint, uint, int> putImage;
    private static delegate* unmanaged<nint, int> free;
    private static nint display;
    private static nint window;
    private static nint context;
    private static nint visual;

    private static bool inspected;

    /// <summary>
    /// True when <see cref="Put"/> can show pixels in the window current on this thread. Asked first after the
    /// window opened (a round trip to the X server: not before the first frame), then known.
    /// </summary>
    public static bool CanPut
    {
        get
        {
            if (!inspected) Inspect();
            return putImage != null;
        }
    }

    /// <summary>A window was opened: it is asked again when first needed (what was learned of the last one went with its connection).</summary>
    public static void Forget()
    {
        Unmap();
        inspected = false;
        putImage = null;
        shmPutImage = null;
        sharingRefused = DriverOverride.Read().RefuseSharedMemory;
    }

    private static void Inspect()
    {
        inspected = true;
        putImage = null;
        if (!XlibLayout.Holds(RuntimeInformation.ProcessArchitecture, OperatingSystem.IsLinux())) return;
        try
        {
            if (!GlfwFunctions.TryCurrentX11("glfwGetX11Window", out var x, out var w)
                || !GlLibrary.TryExport("glGetString", out var getString)
                || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
                || !NativeLibrary.TryGetExport(x11, "XGetWindowAttributes", out var getAttributes)
                || !NativeLibrary.TryGetExport(x11, "XCreateGC", out var createGc)
                || !NativeLibrary.TryGetExport(x11, "XCreateImage", out var create)
                || !NativeLibrary.TryGetExport(x11, "XPutImage", out var put)
                || !NativeLibrary.TryGetExport(x11, "XFree", out var xFree))
            {
                return;
            }

            var renderer = Marshal.PtrToStringUTF8(((delegate* unmanaged<uint, nint>)getString)(GlRenderer)) ?? string.Empty;
            if (!renderer.Contains("llvmpipe", StringComparison.Ordinal) && !renderer.Contains("softpipe", StringComparison.Ordinal)) return;
            var attributes = stackalloc byte[XlibLayout.WindowAttributesBytes];
            if (((delegate* unmanaged<nint, nint, byte*, int>)getAttributes)(x, w, attributes) == 0) return;
            var v = *(nint*)(attributes + XlibLayout.AttributesVisual);
            // Pixels as the CPU composes them: blue, green, red, one spare byte, in a 32-bit word.
            if (*(int*)(attributes + XlibLayout.AttributesDepth) != 24 || v == 0
                || *(nuint*)(v + XlibLayout.VisualRedMask) != 0xFF0000 || *(nuint*)(v + XlibLayout.VisualGreenMask) != 0xFF00 || *(nuint*)(v + XlibLayout.VisualBlueMask) != 0xFF)
            {
                return;
            }

            var gc = ((delegate* unmanaged<nint, nint, nuint, nint, nint>)createGc)(x, w, 0, 0);
            if (gc == 0) return;
            (display, window, context, visual) = (x, w, gc, v);
            createImage = (delegate* unmanaged<nint, nint, int, int, int, nint, uint, uint, int, int, nint>)create;
            free = (delegate* unmanaged<nint, int>)xFree;
            putImage = (delegate* unmanaged<nint, nint, nint, nint, int, int, int, int, uint, uint, int>)put;
            InspectSharing(x, x11);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            putImage = null;
        }
    }

    /// <summary>
    /// Shows <paramref name="pixels"/> (32-bit blue-green-red words, <paramref name="stride"/> words a row, top row
    /// first) in the window's rectangle <paramref name="area"/>; the rest of the window stays. Sent with the next
    /// flush of the connection (the window's event poll does one). False, with nothing sent, where it cannot be.
    /// </summary>
    public static bool Put(uint* pixels, int stride, Rectangle area)
    {
        if (putImage == null || area.Width <= 0 || area.Height <= 0) return false;
        if (TryPutShared(pixels, stride, area)) return true;
        var image = createImage(display, visual, 24, ZPixmap, 0, (nint)pixels, (uint)area.Width, (uint)area.Height, 32, stride * 4);
        if (image == 0) return false;
        try
        {
            // A server that keeps 24-bit pixels in another width would read these words wrongly.
            if (*(int*)(image + XlibLayout.ImageBitsPerPixel) != 32)
            {
                putImage = null;
                return false;
            }

            putImage(display, window, context, image, 0, 0, area.X, area.Y, (uint)area.Width, (uint)area.Height);
            return true;
        }
        finally
        {
            FreeHeader(image);
        }
    }

    // The pixels are not Xlib's: only the image's header goes.
    private static void FreeHeader(nint image)
    {
        *(nint*)(image + XlibLayout.ImageData) = 0;
        free(image);
    }
}
