namespace Quorvel.Metrics.Analytics;

/// <summary>One question of the sampler: <see cref="Tracked"/> starts as the default answer; each subscriber may change it.</summary>
public class SamplerBaseEventArgs : EventArgs
{
    public SamplerBaseEventArgs(bool tracked)
    {
        Tracked = tracked;
    }

    public bool Tracked { get; set; }
}
