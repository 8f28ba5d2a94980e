namespace Quorvel.Core.Util;

internal static class TimerLimits
{
    // The system timer refuses negative delays and anything beyond about 49.7 days.
    private static readonly TimeSpan Longest = TimeSpan.FromMilliseconds(uint.MaxValue - 1.0);

    public static TimeSpan Clamp(TimeSpan delay) =>
        delay < TimeSpan.Zero ? TimeSpan.Zero : delay > Longest ? Longest : delay;

    /// <summary>A period of zero would make the system timer fire once and stop, so a heartbeat ticks at least every millisecond.</summary>
    public static TimeSpan ClampPeriod(TimeSpan period) =>
        period < TimeSpan.FromMilliseconds(1) ? TimeSpan.FromMilliseconds(1) : Clamp(period);
}
