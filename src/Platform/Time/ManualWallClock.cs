namespace Platform.Time;

/// <summary>A calendar clock that stands still until it is set or advanced; for tests. Safe to read from any thread.</summary>
public sealed class ManualWallClock(DateTimeOffset start, TimeZoneInfo? localTimeZone = null) : TimeProvider
{
    private readonly TimeZoneInfo zone = localTimeZone ?? TimeZoneInfo.Utc;
    private readonly Lock gate = new();
    private DateTimeOffset now = start;

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate) return now.ToUniversalTime();
    }

    public void Set(DateTimeOffset instant)
    {
        lock (gate) now = instant;
    }

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by), by, "A clock only moves forward; use Set to go back.");
        lock (gate) now += by;
    }
}
