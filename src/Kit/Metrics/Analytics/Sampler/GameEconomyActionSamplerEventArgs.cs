/*
 * Lets a subscriber judge an economy report by currency and feature path; both are read-only and
 * may be null, and only the inherited answer can change.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>Asked before the GameEconomyAction report is made.</summary>
public sealed class GameEconomyActionSamplerEventArgs : SamplerBaseEventArgs
{
    public GameEconomyActionSamplerEventArgs(bool tracked, string? currency, string? categoryAndFeaturePath)
        : base(tracked)
    {
        Currency = currency;
        CategoryAndFeaturePath = categoryAndFeaturePath;
    }

    public string? Currency { get; }

    public string? CategoryAndFeaturePath { get; }
}
