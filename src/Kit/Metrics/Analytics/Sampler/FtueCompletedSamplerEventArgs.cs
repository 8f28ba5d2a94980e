namespace Quorvel.Metrics.Analytics;

/// <summary>Asked before the FtueCompleted report is made.</summary>
public sealed class FtueCompletedSamplerEventArgs : SamplerBaseEventArgs
{
    public FtueCompletedSamplerEventArgs(bool tracked)
        : base(tracked)
    {
    }
}
