/*
 * Lets a subscriber judge frame-time reports by phase and user data; the measured time itself is
 * not part of the question.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>Asked before the FrameTime report is made.</summary>
public sealed class TrackFrameTimeSamplerEventArgs : SamplerBaseEventArgs
{
    public TrackFrameTimeSamplerEventArgs(bool tracked, GamePhase gamePhase, string? userData)
        : base(tracked)
    {
        GamePhase = gamePhase;
        UserData = userData;
    }

    public GamePhase GamePhase { get; }

    public string? UserData { get; }
}
