/*
 * Carries one memory reading from MemoryUtilizationRecorder to its callers, fixed at construction.
 * Nothing is converted here: the recorder has already shifted bytes to megabytes.
 */
namespace Quorvel.Core.Platform;

/// <summary>Memory use by category, in whole megabytes, and which source measured it.</summary>
public class MemoryUtilizationInfo
{
    /// <summary>
    /// The numbers stay 0, so the unknown profile text is what tells this empty reading from a
    /// measured one with zeros.
    /// </summary>
    public MemoryUtilizationInfo()
    {
        PerformanceProfile = DeviceInfoConstants.UnknownValue;
    }

    /// <summary>
    /// Values are matched by position and nearly all are long, so a swapped pair compiles and
    /// silently mislabels the figures; named arguments guard against that. The profile text sits
    /// between the profiler and the gfx values.
    /// </summary>
    public MemoryUtilizationInfo(
        long videoUsedMemory,
        long videoReservedMemory,
        long totalUsedMemory,
        long totalReservedMemory,
        long systemUsedMemory,
        long profilerUsedMemory,
        long profilerReservedMemory,
        string performanceProfile,
        long gfxUsedMemory,
        long gfxReservedMemory,
        long gcUsedMemory,
        long gcReservedMemory,
        long audioUsedMemory,
        long audioReservedMemory)
    {
        VideoUsedMemory = videoUsedMemory;
        VideoReservedMemory = videoReservedMemory;
        TotalUsedMemory = totalUsedMemory;
        TotalReservedMemory = totalReservedMemory;
        SystemUsedMemory = systemUsedMemory;
        ProfilerUsedMemory = profilerUsedMemory;
        ProfilerReservedMemory = profilerReservedMemory;
        PerformanceProfile = performanceProfile;
        GfxUsedMemory = gfxUsedMemory;
        GfxReservedMemory = gfxReservedMemory;
        GCUsedMemory = gcUsedMemory;
        GCReservedMemory = gcReservedMemory;
        AudioUsedMemory = audioUsedMemory;
        AudioReservedMemory = audioReservedMemory;
    }

    public long VideoUsedMemory { get; }

    public long VideoReservedMemory { get; }

    public long TotalUsedMemory { get; }

    public long TotalReservedMemory { get; }

    public long SystemUsedMemory { get; }

    public long ProfilerUsedMemory { get; }

    public long ProfilerReservedMemory { get; }

    /// <summary>
    /// The recorder puts its Profile text here; the empty constructor puts the unknown text.
    /// </summary>
    public string PerformanceProfile { get; }

    public long GfxUsedMemory { get; }

    public long GfxReservedMemory { get; }

    public long GCUsedMemory { get; }

    public long GCReservedMemory { get; }

    public long AudioUsedMemory { get; }

    public long AudioReservedMemory { get; }
}
