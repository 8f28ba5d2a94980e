/*
 * Lets a subscriber judge a recorded event by phase, user data and event name; these are
 * read-only, and only the inherited answer can be changed.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>Asked before the RecordedEvent report is made.</summary>
public sealed class RecordedEventSamplerEventArgs : SamplerBaseEventArgs
{
    public RecordedEventSamplerEventArgs(bool tracked, GamePhase gamePhase, string? userData, string? eventName)
        : base(tracked)
    {
        GamePhase = gamePhase;
        UserData = userData;
        EventName = eventName;
    }

    public GamePhase GamePhase { get; }

    public string? UserData { get; }

    public string? EventName { get; }
}
