using Platform.Time;
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

/// <summary>
/// The kit's one source of "now" (with a settable override so tests and debug builds can freeze or shift
/// time everywhere at once) and its converter to and from Unix timestamps.
/// </summary>
public static class TimeUtil
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly object OverrideDateTimeUtcLockObject = new();

    private const double MinTimestampSeconds = -9223372036854775808.0;
    private const double MaxTimestampSeconds = 9223372036854775808.0;

    private static readonly double MinDurationMilliseconds = (double)TimeSpan.MinValue.Ticks / TimeSpan.TicksPerMillisecond;
    private static readonly double MaxDurationMilliseconds = (double)TimeSpan.MaxValue.Ticks / TimeSpan.TicksPerMillisecond;
    private static readonly DateTime Earliest = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
    private static readonly DateTime Latest = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);

    private static readonly object startTimeLockObject = new();
    private static DateTime? overrideDateTimeUtc;
    private static DateTime? startTime;

    /// <summary>When set, every reading of the clock returns this instead of the system time.</summary>
    public static DateTime? OverrideDateTimeUtc
    {
        get
        {
            lock (OverrideDateTimeUtcLockObject)
            {
                return overrideDateTimeUtc;
            }
        }

        set
        {
            lock (OverrideDateTimeUtcLockObject)
            {
                overrideDateTimeUtc = value;
            }
        }
    }

    /// <summary>Seconds since the first read of this property in the process; follows the override, so it can go back.</summary>
    public static float CurrentTime
    {
        get
        {
            lock (startTimeLockObject)
            {
                startTime ??= CurrentDateTime();
                return (float)(CurrentDateTime() - startTime.Value).TotalSeconds;
            }
        }
    }

    public static DateTime CurrentDateTime() => OverrideDateTimeUtc ?? WallClock.UtcNow;

    public static long CurrentTimestamp() => DateTimeToTimestamp(CurrentDateTime());

    public static double CurrentTimestampDouble() => DateTimeToTimestampDouble(CurrentDateTime());

    public static double DateTimeToTimestampDouble(DateTime date) => (date.ToUniversalTime() - Epoch).TotalSeconds;

    public static double DateTimeToMillisecondsTimestamp(DateTime date) => (date.ToUniversalTime() - Epoch).TotalMilliseconds;

    /// <summary>Whole Unix seconds, truncated toward zero.</summary>
    public static long DateTimeToTimestamp(DateTime date)
    {
        var seconds = DateTimeToTimestampDouble(date);
        if (!Preconditions.True(seconds >= MinTimestampSeconds && seconds <= MaxTimestampSeconds, "double timestamp range"))
        {
            return seconds < MinTimestampSeconds ? long.MinValue : long.MaxValue;
        }

        // 2^63 itself is in range but has no 64-bit representation; a plain cast would wrap.
        return seconds >= MaxTimestampSeconds ? long.MaxValue : (long)seconds;
    }

    public static DateTime TimestampToDateTime(long timestamp) => TimestampToDateTime((double)timestamp);

    public static DateTime TimestampToDateTime(double timestampInSeconds) =>
        MillisecondsTimestampToDateTime(timestampInSeconds * 1000);

    /// <summary>The UTC date-time of Unix milliseconds, rounded to the millisecond and clamped to the representable range.</summary>
    public static DateTime MillisecondsTimestampToDateTime(double timestamp)
    {
        if (double.IsNaN(timestamp))
        {
            throw new ArgumentException("Timestamp is not a number: " + timestamp, nameof(timestamp));
        }

        if (!Preconditions.False(timestamp <= MinDurationMilliseconds, "timestamp min ms"))
        {
            return Earliest;
        }

        if (!Preconditions.False(timestamp >= MaxDurationMilliseconds, "timestamp max ms"))
        {
            return Latest;
        }

        var wholeMilliseconds = Math.Round(timestamp, MidpointRounding.AwayFromZero);

        // Rounding can step just past the duration range, where the tick count would overflow;
        // such a span lies far outside the representable dates anyway.
        var spanTicks = wholeMilliseconds >= MaxDurationMilliseconds ? long.MaxValue
            : wholeMilliseconds <= MinDurationMilliseconds ? long.MinValue
            : (long)wholeMilliseconds * TimeSpan.TicksPerMillisecond;

        if (!Preconditions.False(spanTicks >= DateTime.MaxValue.Ticks - Epoch.Ticks, "timestamp max ticks"))
        {
            return Latest;
        }

        if (!Preconditions.False(Epoch.Ticks + spanTicks < 0, "timestamp min ms"))
        {
            return Earliest;
        }

        return new DateTime(Epoch.Ticks + spanTicks, DateTimeKind.Utc);
    }
}
