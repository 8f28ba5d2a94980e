namespace Quorvel.Metrics.Analytics;

/// <summary>A recorded event stayed open too long and was dropped.</summary>
public sealed class DiscardedRecordedEventArgs : RecordedEventArgs
{
    public DiscardedRecordedEventArgs(GamePhase gamePhase, string? userData, string? eventName, string? eventUserData)
        : base(gamePhase, userData, eventName, eventUserData, TimeSpan.Zero, true)
    {
    }
}
