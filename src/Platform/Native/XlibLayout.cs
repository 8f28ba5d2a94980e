using System.Runtime.InteropServices;

namespace Platform.Native;

/// <summary>
/// The byte offsets at which Xlib's structures are read, in this one place, for the layout they have on x86-64
/// Linux (LP64: int 4 bytes; pointers, <c>unsigned long</c> and XIDs 8, each aligned to its size), which
/// <see cref="Holds"/> checks before any is read; elsewhere nothing is put into the window through them.
/// <code>
/// XWindowAttributes { int x, y, width, height, border_width, depth; Visual* visual; ... }   136 bytes
/// Visual            { XExtData* ext_data; VisualID visualid; int class; unsigned long red_mask, green_mask, blue_mask; ... }
/// XImage            { int width, height, xoffset, format; char* data; int byte_order, bitmap_unit,
///                     bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel; ... }
/// XShmSegmentInfo   { ShmSeg shmseg; int shmid; char* shmaddr; Bool readOnly; }          (SegmentInfo, by its own layout)
/// </code>
/// </summary>
internal static class XlibLayout
{
    /// <summary>Read into a buffer larger than the structure, so a longer one in another Xlib cannot overrun it.</summary>
    public const int WindowAttributesBytes = 256;
    public const int AttributesDepth = 20;
    public const int AttributesVisual = 24;
    public const int VisualRedMask = 24;
    public const int VisualGreenMask = 32;
    public const int VisualBlueMask = 40;
    public const int ImageWidth = 0;
    public const int ImageHeight = 4;
    public const int ImageData = 16;
    public const int ImageBytesPerLine = 44;
    public const int ImageBitsPerPixel = 48;

    /// <summary>True where the offsets above are the structures' own: a 64-bit x86 process on Linux.</summary>
    public static bool Holds(Architecture architecture, bool linux) => linux && architecture == Architecture.X64;
}
