/*
 * Hands the user data given at the interactive start to subscribers unchanged; null is accepted.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>The app became interactive.</summary>
public sealed class StartInteractiveEventArgs : HooksBaseEventArgs
{
    public StartInteractiveEventArgs(string? userData)
    {
        UserData = userData;
    }

    public string? UserData { get; }
}
