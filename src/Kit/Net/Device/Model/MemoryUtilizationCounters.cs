/*
 * Selects the counters MemoryUtilizationRecorder starts, one bit each, so choices combine with a
 * bitwise or. All is -1, which has every bit set and so passes each flag test.
 */
namespace Quorvel.Core.Platform;

/// <summary>Which memory counters to read; bit 1 is not used.</summary>
[Flags]
public enum MemoryUtilizationCounters
{
    None = 0,
    All = -1,
    VideoUsedMemory = 2,
    VideoReservedMemory = 4,
    TotalReservedMemory = 8,
    TotalUsedMemory = 16,
    ProfilerUsedMemory = 32,
    ProfilerReservedMemory = 64,
    GxfUsedMemory = 128,
    GxfReservedMemory = 256,
    GcUsedMemory = 512,
    GcfReservedMemory = 1024,
    AudioUsedMemory = 2048,
    AudioReservedMemory = 4096,
    SystemUsedMemory = 8192,
}
