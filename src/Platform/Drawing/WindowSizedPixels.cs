using System.Runtime.InteropServices;

namespace Platform.Drawing;

/// <summary>
/// Room for a window's pixels, made at the start of every drag and given back at rest. Made page by page, its
/// first filling took a fault for each of its thousand pages, milliseconds of the drag's first frame; on Linux
/// its pages are made in one call instead. Elsewhere, or on a kernel that refuses the call, its pages come as
/// they are first touched.
/// </summary>
internal static unsafe partial class WindowSizedPixels
{
    private const int ReadWrite = 0x3;
    private const int PrivateAnonymous = 0x22;
    private const int AdvisePopulateWrite = 23;

    /// <summary>Room for <paramref name="words"/> pixels; give it back with <see cref="Free"/> and the same count.</summary>
    public static uint* Alloc(int words)
    {
        if (!Mapped(words)) return (uint*)NativeMemory.Alloc((nuint)Math.Max(words, 0), sizeof(uint));
        var bytes = (nuint)words * sizeof(uint);
        var mapped = Native.Map(0, bytes, ReadWrite, PrivateAnonymous, -1, 0);
        if (mapped == -1) throw new OutOfMemoryException($"No memory for {words} pixels.");
        Native.Advise(mapped, bytes, AdvisePopulateWrite);
        return (uint*)mapped;
    }

    public static void Free(uint* pixels, int words)
    {
        if (pixels == null) return;
        if (!Mapped(words)) NativeMemory.Free(pixels);
        else Native.Unmap((nint)pixels, (nuint)words * sizeof(uint));
    }

    // No mapping is ever empty.
    private static bool Mapped(int words) => OperatingSystem.IsLinux() && words > 0;

    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "mmap")]
        public static partial nint Map(nint address, nuint length, int protection, int flags, int fd, nint offset);

        [LibraryImport("libc", EntryPoint = "munmap")]
        public static partial int Unmap(nint address, nuint length);

        [LibraryImport("libc", EntryPoint = "madvise")]
        public static partial int Advise(nint address, nuint length, int advice);
    }
}
