/*
 * Lets a subscriber judge the report by tutorial; the name may be null, and only the inherited
 * answer can change.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>Asked before the TutorialCompleted report is made.</summary>
public sealed class TutorialCompletedSamplerEventArgs : SamplerBaseEventArgs
{
    public TutorialCompletedSamplerEventArgs(bool tracked, string? tutorialName)
        : base(tracked)
    {
        TutorialName = tutorialName;
    }

    public string? TutorialName { get; }
}
