namespace Quorvel.Metrics.Analytics;

/// <summary>Asked before the GameLanguage report is made.</summary>
public sealed class GameLanguageSamplerEventArgs : SamplerBaseEventArgs
{
    public GameLanguageSamplerEventArgs(bool tracked)
        : base(tracked)
    {
    }
}
