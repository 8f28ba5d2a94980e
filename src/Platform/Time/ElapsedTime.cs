namespace Platform.Time;

/// <summary>
/// Time elapsed since it was started, measured on <see cref="WallClock.Provider"/>'s timestamps (the system's
/// monotonic clock unless a test replaced the provider): the platform's stand-in for a started <c>Stopwatch</c>.
/// </summary>
public readonly struct ElapsedTime
{
    private readonly TimeProvider clock;
    private readonly long started;

    private ElapsedTime(TimeProvider clock)
    {
        this.clock = clock;
        started = clock.GetTimestamp();
    }

    /// <summary>Starts measuring now, on the provider of this moment (a later replacement does not mix its timestamps in).</summary>
    public static ElapsedTime StartNew() => new(WallClock.Provider);

    public TimeSpan Elapsed => clock is null ? TimeSpan.Zero : clock.GetElapsedTime(started);
}
