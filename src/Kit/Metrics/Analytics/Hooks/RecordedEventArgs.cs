/*
 * Carries a finished recorded event to subscribers, and is left unsealed because the discarded
 * variant derives from it.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>A recorded event of the telemetry ended with its duration.</summary>
public class RecordedEventArgs : HooksBaseEventArgs
{
    public RecordedEventArgs(GamePhase gamePhase, string? userData, string? eventName, string? eventUserData, TimeSpan duration, bool discarded)
    {
        GamePhase = gamePhase;
        UserData = userData;
        EventName = eventName;
        EventUserData = eventUserData;
        Duration = duration;
        Discarded = discarded;
    }

    public GamePhase GamePhase { get; }

    public string? UserData { get; }

    public string? EventName { get; }

    public string? EventUserData { get; }

    public TimeSpan Duration { get; }

    /// <summary>
    /// Read this before Duration: the discarded variant passes true with TimeSpan.Zero, so its zero
    /// is not a measured length.
    /// </summary>
    public bool Discarded { get; }
}
