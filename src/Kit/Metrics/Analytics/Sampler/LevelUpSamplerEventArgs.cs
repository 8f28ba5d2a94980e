namespace Quorvel.Metrics.Analytics;

/// <summary>Asked before the LevelUp report is made.</summary>
public sealed class LevelUpSamplerEventArgs : SamplerBaseEventArgs
{
    public LevelUpSamplerEventArgs(bool tracked)
        : base(tracked)
    {
    }
}
