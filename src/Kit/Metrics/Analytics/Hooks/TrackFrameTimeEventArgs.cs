/*
 * Carries one frame's time in milliseconds to subscribers, with the game phase and user data it is
 * to be attributed to.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>One frame was measured.</summary>
public sealed class TrackFrameTimeEventArgs : HooksBaseEventArgs
{
    public TrackFrameTimeEventArgs(GamePhase gamePhase, string? userData, double frameTimeInMs)
    {
        GamePhase = gamePhase;
        UserData = userData;
        FrameTimeInMs = frameTimeInMs;
    }

    public GamePhase GamePhase { get; }

    public string? UserData { get; }

    public double FrameTimeInMs { get; }
}
