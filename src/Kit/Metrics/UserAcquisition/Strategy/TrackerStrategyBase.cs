/*
 * Defines what the tracker needs from an attribution back end: a session to start, events to send
 * and a toggle check. When a toggle adapter is set, UATracker first drops and disables the
 * strategies whose IsEnabled refuses the toggle. It then subscribes to both event callbacks of
 * each remaining strategy before starting its session, so callbacks raised during the start are
 * already forwarded.
 */
namespace Quorvel.Metrics.UserAcquisition;

/// <summary>One attribution back end behind the install-attribution tracker.</summary>
public abstract class TrackerStrategyBase : IDisposable
{
    protected bool enabled;
    protected bool trackingSessionStarted;

    public long? AppInstallTimeOptional { get; protected set; }

#pragma warning disable IDE1006 // the name the callers use
    /// <summary>
    /// A second name for AppInstallTimeOptional, with no storage of its own; its setter is public
    /// where the other's is protected.
    /// </summary>
    public long? appInstallTime
#pragma warning restore IDE1006
    {
        get => AppInstallTimeOptional;
        set => AppInstallTimeOptional = value;
    }

    /// <summary>Called with the strategy as sender when an event goes to the back end.</summary>
    public EventHandler<UATrackEventInfo>? OnTrackEventStarted { get; set; }

    public EventHandler<UATrackEventInfo>? OnTrackEventEnded { get; set; }

    public virtual bool IsTrackingStarted => trackingSessionStarted;

    public void SetAppInstallTime(long installTime) => AppInstallTimeOptional = installTime;

    /// <summary>
    /// Cleanup runs before finalization is suppressed, so a Dispose(true) that throws leaves a
    /// derived finalizer in force.
    /// </summary>
    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public abstract void OnApplicationPaused();

    public abstract void OnApplicationResumed();

    public abstract bool StartTrackingSession(SessionStartSettings? settings);

    public abstract bool StartTrackingSession();

    public abstract bool TrackEvent(
        string? eventName, string? currencyCode, double revenue, TransactionInfo? transactionInfo, IEnumerable<KeyValuePair<string, string?>>? parameters);

    public abstract bool HasCustomEventDefinition(string? eventName);

    public abstract string? GetCurrentYELMID();

    /// <summary>Whether the provider toggle leaves this back end on.</summary>
    public virtual bool IsEnabled(IReadOnlyDictionary<string, string?>? mmpToggleConfig) => true;

    public virtual void Enable()
    {
    }

    public virtual void Disable()
    {
    }

    protected abstract void Dispose(bool disposing);
}
