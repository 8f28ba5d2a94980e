/*
 * Turns a set of counter flags into a MemoryUtilizationInfo in whole megabytes. Init stores the
 * flags and registers a reader delegate under the name of each chosen counter; the read step then
 * runs those delegates and shifts bytes to megabytes; dispose drops them so that the object can be
 * initialised again. Flags, names and readers meet only through the counter name strings.
 */
namespace Quorvel.Core.Platform;

/// <summary>
/// Reads the engine's memory counters for one <see cref="DeviceInfoBase.GetMemoryUtilizationInfo"/> call:
/// init, read, dispose. This engine measures the managed heap and the process's working set; the
/// counters it has no source for read 0.
/// </summary>
public sealed class MemoryUtilizationRecorder
{
    /// <summary>
    /// A right shift by 20 divides by 1,048,576 and rounds down: 3,670,016 bytes (3.5 MB) become 3,
    /// and less than 1 MB becomes 0.
    /// </summary>
    public const int BitShiftNeededForMbConversion = 20;

    public const string Profile = "Engine Memory Profiler";

    /// <summary>
    /// The names must match those in EngineCounter and GetPerformanceMemoryUtilization exactly; a
    /// name that differs raises no error and just reads 0.
    /// </summary>
    private static readonly (MemoryUtilizationCounters Flag, string Name)[] Counters =
    [
        (MemoryUtilizationCounters.VideoUsedMemory, "Video Used Memory"),
        (MemoryUtilizationCounters.VideoReservedMemory, "Video Reserved Memory"),
        (MemoryUtilizationCounters.TotalReservedMemory, "Total Reserved Memory"),
        (MemoryUtilizationCounters.TotalUsedMemory, "Total Used Memory"),
        (MemoryUtilizationCounters.ProfilerUsedMemory, "Profiler Used Memory"),
        (MemoryUtilizationCounters.ProfilerReservedMemory, "Profiler Reserved Memory"),
        (MemoryUtilizationCounters.GxfUsedMemory, "Gfx Used Memory"),
        (MemoryUtilizationCounters.GxfReservedMemory, "Gfx Reserved Memory"),
        (MemoryUtilizationCounters.GcUsedMemory, "GC Used Memory"),
        (MemoryUtilizationCounters.GcfReservedMemory, "GC Reserved Memory"),
        (MemoryUtilizationCounters.AudioUsedMemory, "Audio Used Memory"),
        (MemoryUtilizationCounters.AudioReservedMemory, "Audio Reserved Memory"),
        (MemoryUtilizationCounters.SystemUsedMemory, "System Used Memory"),
    ];

    /// <summary>
    /// Holds delegates, not numbers, so memory is measured at the read and not at init.
    /// </summary>
    private readonly Dictionary<string, Func<long>> recorders = new();
    private MemoryUtilizationCounters countersToRecord;
    private bool memoryProfilerInitialized;

    public void PerformanceMemoryUtilizationInit(MemoryUtilizationCounters counters)
    {
        // A second init before dispose is ignored, its flags included; dispose first to record
        // another set.
        if (memoryProfilerInitialized)
        {
            return;
        }

        memoryProfilerInitialized = true;
        countersToRecord = counters;
        foreach (var (flag, name) in Counters)
        {
            if (ShouldRecordCounter(flag))
            {
                StartMemoryRecorder(name);
            }
        }
    }

    /// <summary>
    /// Arguments follow the constructor's order, where total used comes before total reserved,
    /// unlike the table above. The numbers are all long, so a swapped pair would still compile.
    /// </summary>
    public MemoryUtilizationInfo GetPerformanceMemoryUtilization() => new(
        Read("Video Used Memory"),
        Read("Video Reserved Memory"),
        Read("Total Used Memory"),
        Read("Total Reserved Memory"),
        Read("System Used Memory"),
        Read("Profiler Used Memory"),
        Read("Profiler Reserved Memory"),
        Profile,
        Read("Gfx Used Memory"),
        Read("Gfx Reserved Memory"),
        Read("GC Used Memory"),
        Read("GC Reserved Memory"),
        Read("Audio Used Memory"),
        Read("Audio Reserved Memory"));

    public void PerformanceMemoryUtilizationDispose()
    {
        // Without readers a later read gives 0 throughout, while the profile text stays the same.
        recorders.Clear();
        memoryProfilerInitialized = false;
    }

    /// <summary>
    /// True when all bits of the counter are set: flags 512 + 8192 = 8704 pass GcUsedMemory (512)
    /// but not TotalUsedMemory (16).
    /// </summary>
    public bool ShouldRecordCounter(MemoryUtilizationCounters counter) => (countersToRecord & counter) == counter;

    public void StartMemoryRecorder(string name) => recorders[name] = EngineCounter(name);

    // The engine's counters, in bytes. A name this engine does not measure reads 0, as an unknown counter does.
    private static Func<long> EngineCounter(string name) => name switch
    {
        "GC Used Memory" => static () => GC.GetTotalMemory(forceFullCollection: false),
        "GC Reserved Memory" => static () => GC.GetGCMemoryInfo().TotalCommittedBytes,
        "System Used Memory" or "Total Used Memory" => static () => Environment.WorkingSet,
        _ => static () => 0,
    };

    /// <summary>
    /// A counter that was not chosen has no reader and gives 0, the same as one without a source.
    /// </summary>
    private long Read(string name) => recorders.TryGetValue(name, out var read) ? read() >> BitShiftNeededForMbConversion : 0;
}
