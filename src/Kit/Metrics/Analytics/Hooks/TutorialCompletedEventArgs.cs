/*
 * Hands the name of the completed tutorial to subscribers unchanged; a null name is accepted.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>A tutorial was completed.</summary>
public sealed class TutorialCompletedEventArgs : HooksBaseEventArgs
{
    public TutorialCompletedEventArgs(string? tutorialName)
    {
        TutorialName = tutorialName;
    }

    public string? TutorialName { get; }
}
