namespace Quorvel.Metrics.Analytics;

/// <summary>The place of automatic tracking for a started service; it holds nothing yet.</summary>
public sealed class AutoTrack : IDisposable
{
    private AutoTrack()
    {
    }

    public static AutoTrack Create(AnalyticsServiceBase service)
    {
        _ = service;
        return new AutoTrack();
    }

    public void Dispose()
    {
    }
}
