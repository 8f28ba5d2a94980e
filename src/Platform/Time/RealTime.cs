using System.Diagnostics;

namespace Platform.Time;

/// <summary>
/// The engine's real-time clock: monotonic seconds since the process first read it, unaffected by the
/// game's time scale, pauses or changes of the calendar clock. Use it for differences (stall checks).
/// </summary>
public static class RealTime
{
    private static readonly long Origin = Stopwatch.GetTimestamp();

    public static double SinceStartup => Stopwatch.GetElapsedTime(Origin).TotalSeconds;
}
