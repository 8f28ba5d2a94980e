namespace Quorvel.Metrics.Analytics;

/// <summary>
/// Timings of named operations ("recorded events") and outcomes of named multi-step operations ("code
/// flows": success, failure with a reason, or missing when never ended).
/// </summary>
public abstract class AnalyticsTelemetryBase : IDisposable
{
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public virtual bool BeginRecordedEvent(string? eventName, out RecordedEventId eventId) =>
        BeginRecordedEvent(eventName, null, out eventId);

    public abstract bool BeginRecordedEvent(string? eventName, string? eventUserData, out RecordedEventId eventId);

    public abstract bool EndRecordedEvent(RecordedEventId eventId);

    public virtual bool OnRecordedEvent(string? eventName, TimeSpan eventDuration) => OnRecordedEvent(eventName, null, eventDuration);

    /// <summary>A duration the caller measured itself.</summary>
    public abstract bool OnRecordedEvent(string? eventName, string? eventUserData, TimeSpan eventDuration);

    public abstract bool BeginCodeFlow(string? codeFlowName, string? codeFlowUserData, out CodeFlowId codeFlowId);

    public abstract bool EndCodeFlowWithSuccess(CodeFlowId codeFlowId, string? codeFlowSuccess);

    public abstract bool EndCodeFlowWithFailure(CodeFlowId codeFlowId, string? codeFlowError);

    public abstract bool IsActive { get; }

    protected virtual void Dispose(bool disposing)
    {
    }
}
