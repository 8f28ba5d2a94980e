using System.Drawing;
using System.Runtime.InteropServices;
using Platform.Native;

namespace Platform.Drawing;

// X's shared memory extension (MIT-SHM): where the server shares memory with this process, areas are composed
// straight into a segment it reads, so the pixels never pass through the socket. Two segments take turns; one is
// written again only once the server has told us (by the sequence of what it last sent) that it read the put
// made from it, which a drag's motion events do long before then; otherwise we wait for it. A frame's areas lie
// one after another from the segment's start, each its own width a row: a card's area then spans a dozen pages
// of it, the same ones every frame, not a page a row across a window-wide picture (each first touched page costs
// a fault). Segments are readable by this user alone and marked for removal at once, so they go with the process
// however it ends.
internal static unsafe partial class WindowPixels
{
    private const int IpcPrivate = 0;
    private const int IpcCreate = 0x200;
    private const int IpcRemove = 0;
    private const int OwnerReadWrite = 0x180;

    private static delegate* unmanaged<nint, int, int> sync;
    private static delegate* unmanaged<nint, nuint> lastProcessed;
    private static delegate* unmanaged<nint, nuint> nextRequest;
    private static delegate* unmanaged<nint, nint, int, int, nint, SegmentInfo*, uint, uint, nint> shmCreateImage;
    private static delegate* unmanaged<nint, SegmentInfo*, int> shmAttach;
    private static delegate* unmanaged<nint, SegmentInfo*, int> shmDetach;
    private static delegate* unmanaged<nint, nint, nint, nint, int, int, int, int, uint, uint, int, int> shmPutImage;
    private static delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint> setErrorHandler;

    private static readonly Segment[] Segments = new Segment[2];
    private static int turn;
    // Words of this frame's segment its areas took so far.
    private static long used;
    private static (int Width, int Height) segmentSize;
    private static bool sharingRefused;
    private static bool attachFailed;

    private static void InspectSharing(nint x, nint x11)
    {
        if (!NativeLibrary.TryLoad("libXext.so.6", out var ext)
            || !NativeLibrary.TryGetExport(ext, "XShmQueryExtension", out var query)
            || !NativeLibrary.TryGetExport(ext, "XShmCreateImage", out var create)
            || !NativeLibrary.TryGetExport(ext, "XShmAttach", out var attach)
            || !NativeLibrary.TryGetExport(ext, "XShmDetach", out var detach)
            || !NativeLibrary.TryGetExport(ext, "XShmPutImage", out var put)
            || !NativeLibrary.TryGetExport(x11, "XSync", out var xSync)
            || !NativeLibrary.TryGetExport(x11, "XLastKnownRequestProcessed", out var last)
            || !NativeLibrary.TryGetExport(x11, "XNextRequest", out var next)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var handler)
            || ((delegate* unmanaged<nint, int>)query)(x) == 0)
        {
            return;
        }

        sync = (delegate* unmanaged<nint, int, int>)xSync;
        lastProcessed = (delegate* unmanaged<nint, nuint>)last;
        nextRequest = (delegate* unmanaged<nint, nuint>)next;
        setErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)handler;
        shmCreateImage = (delegate* unmanaged<nint, nint, int, int, nint, SegmentInfo*, uint, uint, nint>)create;
        shmAttach = (delegate* unmanaged<nint, SegmentInfo*, int>)attach;
        shmDetach = (delegate* unmanaged<nint, SegmentInfo*, int>)detach;
        shmPutImage = (delegate* unmanaged<nint, nint, nint, nint, int, int, int, int, uint, uint, int, int>)put;
    }

    /// <summary>
    /// Starts a frame's areas in a window of <paramref name="window"/>'s size: takes the next shared segment, once
    /// the server has read what the last put from it showed. False where nothing is shared (then <see cref="Shared"/>
    /// gives null).
    /// </summary>
    public static bool BeginShared((int Width, int Height) window)
    {
        if (shmPutImage == null || SharingRefused || window.Width <= 0 || window.Height <= 0) return false;
        if (segmentSize != window) Release();
        turn ^= 1;
        ref var segment = ref Segments[turn];
        if (segment.Image == 0 && !Map(ref segment, window)) return false;
        segmentSize = window;
        if (segment.LastPut != 0 && lastProcessed(display) < segment.LastPut) sync(display, 0);
        segment.LastPut = 0;
        used = 0;
        return true;
    }

    /// <summary>
    /// Where to compose <paramref name="area"/>'s pixels in this frame's segment, after the areas before it, its
    /// width in words a row; null when it does not fit.
    /// </summary>
    public static uint* Shared(Rectangle area)
    {
        var segment = Segments[turn];
        var words = (long)area.Width * area.Height;
        if (segment.Image == 0 || area.Width <= 0 || area.Height <= 0 || used + words > (long)segmentSize.Width * segmentSize.Height) return null;
        var at = (uint*)segment.Info->Address + used;
        used += words;
        return at;
    }

    /// <summary>True once the server refused a segment, or the environment says it would (<see cref="DriverOverride"/>): every area then goes as a plain image.</summary>
    public static bool SharingRefused => sharingRefused;

    /// <summary>True while a segment is mapped (from a drag's first composed frame until rest).</summary>
    public static bool HoldsShared => Segments[0].Image != 0 || Segments[1].Image != 0;

    /// <summary>Gives the shared segments back (the table is at rest, or the window changed size).</summary>
    public static void Release()
    {
        var any = false;
        foreach (var segment in Segments)
        {
            if (segment.Image != 0)
            {
                shmDetach(display, segment.Info);
                any = true;
            }
        }

        if (!any) return;
        // Our mappings go once the server has taken the detaching in.
        sync(display, 0);
        Unmap();
    }

    private static bool TryPutShared(uint* pixels, int stride, Rectangle area)
    {
        ref var segment = ref Segments[turn];
        if (segment.Image == 0) return false;
        var start = (uint*)segment.Info->Address;
        if (stride != area.Width || pixels < start || pixels + (long)area.Width * area.Height > start + used) return false;
        // The image's header is ours to point at the area: Xlib sends its data's offset in the segment and its size.
        var image = segment.Image;
        *(nint*)(image + XlibLayout.ImageData) = (nint)pixels;
        *(int*)(image + XlibLayout.ImageWidth) = area.Width;
        *(int*)(image + XlibLayout.ImageHeight) = area.Height;
        *(int*)(image + XlibLayout.ImageBytesPerLine) = area.Width * 4;
        segment.LastPut = nextRequest(display);
        shmPutImage(display, window, context, image, 0, 0, area.X, area.Y, (uint)area.Width, (uint)area.Height, 0);
        return true;
    }

    private static bool Map(ref Segment segment, (int Width, int Height) window)
    {
        var id = SharedMemory.Get(IpcPrivate, (nuint)window.Width * (nuint)window.Height * 4, IpcCreate | OwnerReadWrite);
        if (id < 0) return Refuse();
        var address = SharedMemory.Attach(id, 0, 0);
        if (address == -1)
        {
            SharedMemory.Control(id, IpcRemove, 0);
            return Refuse();
        }

        // Xlib keeps a pointer to it in the image: it lives in native memory as long as the image does.
        var info = (SegmentInfo*)NativeMemory.AllocZeroed((nuint)sizeof(SegmentInfo));
        (info->Id, info->Address) = (id, address);
        var image = shmCreateImage(display, visual, 24, ZPixmap, address, info, (uint)window.Width, (uint)window.Height);
        var attached = false;
        if (image != 0 && *(int*)(image + XlibLayout.ImageBitsPerPixel) == 32 && *(int*)(image + XlibLayout.ImageBytesPerLine) == window.Width * 4)
        {
            // A server that cannot reach the segment answers with an error, on which Xlib's own handler ends the process.
            attachFailed = false;
            var previous = setErrorHandler(&OnAttachError);
            attached = shmAttach(display, info) != 0 && sync(display, 0) >= 0 && !attachFailed;
            setErrorHandler((delegate* unmanaged<nint, nint, int>)previous);
        }

        SharedMemory.Control(id, IpcRemove, 0);
        if (!attached)
        {
            if (image != 0) FreeHeader(image);
            SharedMemory.Detach(address);
            NativeMemory.Free(info);
            return Refuse();
        }

        segment = new Segment { Info = info, Image = image };
        return true;
    }

    private static bool Refuse()
    {
        sharingRefused = true;
        return false;
    }

    // Our side only: the server's hold went with its connection, or was given back.
    private static void Unmap()
    {
        for (var i = 0; i < Segments.Length; i++)
        {
            var segment = Segments[i];
            if (segment.Image == 0) continue;
            FreeHeader(segment.Image);
            SharedMemory.Detach(segment.Info->Address);
            NativeMemory.Free(segment.Info);
            Segments[i] = default;
        }

        segmentSize = default;
    }

    [UnmanagedCallersOnly]
    private static int OnAttachError(nint x, nint error)
    {
        attachFailed = true;
        return 0;
    }

    private struct Segment
    {
        public SegmentInfo* Info;
        public nint Image;
        // The sequence number of the last put made from it; 0 when none waits to be read.
        public nuint LastPut;
    }

    // Xlib's XShmSegmentInfo.
    [StructLayout(LayoutKind.Sequential)]
    private struct SegmentInfo
    {
        public nuint Segment;
        public int Id;
        public nint Address;
        public int ReadOnly;
    }

    // System V shared memory, from the C library.
    private static partial class SharedMemory
    {
        [LibraryImport("libc", EntryPoint = "shmget")]
        public static partial int Get(int key, nuint size, int flags);

        [LibraryImport("libc", EntryPoint = "shmat")]
        public static partial nint Attach(int id, nint address, int flags);

        [LibraryImport("libc", EntryPoint = "shmdt")]
        public static partial int Detach(nint address);

        [LibraryImport("libc", EntryPoint = "shmctl")]
        public static partial int Control(int id, int command, nint buffer);
    }
}
