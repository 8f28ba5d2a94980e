namespace Platform.Time;

/// <summary>
/// The calendar time of the whole process, local and UTC, read through one replaceable
/// <see cref="TimeProvider"/> so tests can fix the date (see <see cref="ManualWallClock"/>). Frame time
/// (delta, scaled and unscaled) is the scene's <c>FrameClock</c>, not this.
/// </summary>
public static class WallClock
{
    private static TimeProvider provider = TimeProvider.System;

    public static TimeProvider Provider
    {
        get => Volatile.Read(ref provider);
        set => Volatile.Write(ref provider, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    /// <summary>The time shown on the clock of <see cref="LocalTimeZone"/> (the machine's unless replaced), as a local time.</summary>
    public static DateTime Now => DateTime.SpecifyKind(Provider.GetLocalNow().DateTime, DateTimeKind.Local);

    public static DateTime Today => Now.Date;

    public static TimeZoneInfo LocalTimeZone => Provider.LocalTimeZone;
}
