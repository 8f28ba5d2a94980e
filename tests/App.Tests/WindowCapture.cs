using System.Globalization;
using System.Runtime.InteropServices;

namespace App.Tests;

/// <summary>
/// What the X server shows of a window, read with XGetImage on a connection of its own: the picture
/// the player sees, not a frame drawn again for a screenshot. 24-bit true-colour displays only (Xvfb's).
/// </summary>
internal sealed unsafe partial class WindowCapture
{
    private const int ZPixmap = 2;
    private const ulong AllPlanes = ulong.MaxValue;

    private readonly uint[] pixels;

    private WindowCapture(int width, int height, uint[] pixels) => (Width, Height, this.pixels) = (width, height, pixels);

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel's red, green and blue as 0xRRGGBB.</summary>
    public uint At(int x, int y) => pixels[y * Width + x];

    /// <summary>How many pixels differ from <paramref name="expected"/> (of the same size), and the first <paramref name="listed"/> as "(x,y) shown for expected".</summary>
    public (int Count, string First) DifferencesFrom(WindowCapture expected, int listed)
    {
        var count = 0;
        var first = new List<string>();
        for (var y = 0; y < expected.Height; y++)
        {
            for (var x = 0; x < expected.Width; x++)
            {
                if (expected.At(x, y) == At(x, y)) continue;
                if (count++ < listed) first.Add(string.Create(CultureInfo.InvariantCulture, $"({x},{y}) {At(x, y):X6} for {expected.At(x, y):X6}"));
            }
        }

        return (count, string.Join("; ", first));
    }

    /// <summary>Reads the window (xdotool's decimal id) as it is on the display now.</summary>
    public static WindowCapture Of(string window)
    {
        var id = ulong.Parse(window, CultureInfo.InvariantCulture);
        var display = XOpenDisplay(null);
        Assert.True(display != 0, "the test display cannot be opened");
        try
        {
            Assert.True(XGetWindowAttributes(display, id, out var attributes) != 0, $"window {window} is gone");
            var image = XGetImage(display, id, 0, 0, (uint)attributes.Width, (uint)attributes.Height, AllPlanes, ZPixmap);
            Assert.True(image != null, $"window {window} could not be read");
            try
            {
                Assert.True(image->BitsPerPixel == 32 && image->Depth == 24, $"a {image->Depth}-bit display at {image->BitsPerPixel} bits a pixel");
                var (width, height) = (image->Width, image->Height);
                var read = new uint[width * height];
                for (var y = 0; y < height; y++)
                {
                    var row = (uint*)(image->Data + (long)y * image->BytesPerLine);
                    for (var x = 0; x < width; x++) read[y * width + x] = row[x] & 0xFFFFFF;
                }

                return new WindowCapture(width, height, read);
            }
            finally
            {
                // XDestroyImage is a macro: the image's own destroy function.
                ((delegate* unmanaged<XImage*, int>)image->DestroyImage)(image);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(byte* name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(nint display, ulong window, out XWindowAttributes attributes);

    [LibraryImport("libX11.so.6")]
    private static partial XImage* XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    // The leading fields of Xlib's XImage (64-bit), through its destroy function.
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public byte* Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
        public ulong RedMask;
        public ulong GreenMask;
        public ulong BlueMask;
        public nint ObData;
        public nint CreateImage;
        public nint DestroyImage;
    }

    // Xlib's XWindowAttributes (64-bit): only the size is read; the rest keeps the layout.
    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public int BorderWidth;
        public int Depth;
        public nint Visual;
        public ulong Root;
        public int Class;
        public int BitGravity;
        public int WinGravity;
        public int BackingStore;
        public ulong BackingPlanes;
        public ulong BackingPixel;
        public int SaveUnder;
        public ulong Colormap;
        public int MapInstalled;
        public int MapState;
        public long AllEventMasks;
        public long YourEventMask;
        public long DoNotPropagateMask;
        public int OverrideRedirect;
        public nint Screen;
    }
}
