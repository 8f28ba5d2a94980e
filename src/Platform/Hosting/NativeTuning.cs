using System.Runtime.InteropServices;

namespace Platform.Hosting;

/// <summary>
/// What the desktop host asks of the C library before the window's GL driver loads, so a table that
/// draws a few rectangles a second holds no more threads and memory than it needs. Linux with glibc
/// only; elsewhere, or where the user set the variable, nothing changes.
/// </summary>
internal static unsafe class NativeTuning
{
    /// <summary>
    /// Mesa's software rasteriser starts a raster and a compute thread per core; four draw a whole frame
    /// of the table in a few milliseconds, and more only wake for nothing.
    /// </summary>
    public const int SoftwareRasterThreads = 4;

    /// <summary>glibc's mallopt parameter: blocks at least this large are mapped on their own and given back when freed.</summary>
    private const int MallocMmapThreshold = -3;

    /// <summary>
    /// Large enough for everyday buffers, small enough that a loaded picture or a read-back image
    /// leaves no hole in the heap once freed (glibc would otherwise raise the threshold to the largest freed block).
    /// </summary>
    private const int MmapThresholdBytes = 256 * 1024;

    /// <summary>Call once, before the window opens.</summary>
    public static void BeforeWindow()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        if (NativeLibrary.TryGetExport(libc, "setenv", out var setenv))
        {
            // One digit, written without a culture: formatting a number would load the globalization data here, on the window's path.
            var threads = (char)('0' + Math.Min(SoftwareRasterThreads, Environment.ProcessorCount));
            // The driver reads its own environment (getenv), not the runtime's copy; a value the user set stays.
            SetEnvironment(setenv, "LP_NUM_THREADS", threads.ToString());
        }

        if (NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt))
            ((delegate* unmanaged<int, int, int>)mallopt)(MallocMmapThreshold, MmapThresholdBytes);
    }

    private static void SetEnvironment(nint setenv, string name, string value)
    {
        var nameBytes = Marshal.StringToCoTaskMemUTF8(name);
        var valueBytes = Marshal.StringToCoTaskMemUTF8(value);
        try
        {
            ((delegate* unmanaged<nint, nint, int, int>)setenv)(nameBytes, valueBytes, 0);
        }
        finally
        {
            Marshal.FreeCoTaskMem(nameBytes);
            Marshal.FreeCoTaskMem(valueBytes);
        }
    }
}
