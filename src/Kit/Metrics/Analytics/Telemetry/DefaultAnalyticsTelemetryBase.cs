namespace Quorvel.Metrics.Analytics;

/// <summary>The telemetry as the analytics service drives it: armed at start, ticked by the heartbeat, told of pauses.</summary>
public abstract class DefaultAnalyticsTelemetryBase : AnalyticsTelemetryBase
{
    public abstract void BeginProcessing();

    public abstract void OnHeartBeat();

    /// <summary>How long the telemetry can go without <see cref="OnHeartBeat"/>; every beat unless it says otherwise.</summary>
    public virtual TimeSpan UntilHeartBeatNeeded() => TimeSpan.Zero;

    public abstract void OnAppResumed();

    public abstract void OnAppPaused();
}
