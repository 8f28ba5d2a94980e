namespace Platform.Scenes;

/// <summary>Helpers for <see cref="IFrameDemand"/> answers.</summary>
public static class FrameDemands
{
    /// <summary>Asks a part; a fault or a nonsense answer counts as needing the next frame.</summary>
    public static double Ask(IFrameDemand demand, FrameClock clock)
    {
        ArgumentNullException.ThrowIfNull(demand);
        double seconds;
        try
        {
            seconds = demand.SecondsUntilFrame(clock);
        }
        catch (Exception)
        {
            return 0;
        }

        return seconds > 0 ? seconds : 0;
    }

    /// <summary>Real seconds until <paramref name="at"/> on the frame's scaled or real time line; none while scaled time stands still.</summary>
    public static double Until(FrameClock clock, double at, bool unscaled)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var left = at - (unscaled ? clock.UnscaledTime : clock.Time);
        if (left <= 0) return 0;
        if (unscaled) return left;
        return clock.TimeScale > 0 ? left / clock.TimeScale : double.PositiveInfinity;
    }
}
