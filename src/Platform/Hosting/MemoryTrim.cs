using System.Runtime.InteropServices;

namespace Platform.Hosting;

/// <summary>
/// Gives back to the system what a burst of work (the start, a deal, a drag) left behind, once the table is
/// idle: the collector's free space (no collection may have come at all, when the burst stayed inside the first
/// generation's budget) and the C heap's freed pages (the GL driver's start-up work on the window's thread). A
/// blocking collection of this small heap takes a few milliseconds, so it runs only where the loop is about to
/// wait anyway and enough was allocated since the last one.
/// </summary>
internal static unsafe class MemoryTrim
{
    /// <summary>Allocated since the last trim, below which one is not worth its collection (a few milliseconds).</summary>
    public const long MinAllocatedBytes = 1024 * 1024;

    private static readonly delegate* unmanaged<nuint, int> MallocTrim = Find();
    private static long allocatedAtTrim;

    /// <summary>Trims when at least <see cref="MinAllocatedBytes"/> were allocated since the last trim; true when it did.</summary>
    public static bool TrimIfWorthwhile()
    {
        if (GC.GetTotalAllocatedBytes() - allocatedAtTrim < MinAllocatedBytes) return false;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (MallocTrim != null) MallocTrim(0);
        allocatedAtTrim = GC.GetTotalAllocatedBytes();
        return true;
    }

    // glibc's own; elsewhere the C heap keeps its pages.
    private static delegate* unmanaged<nuint, int> Find() =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)
            ? (delegate* unmanaged<nuint, int>)trim
            : null;
}
