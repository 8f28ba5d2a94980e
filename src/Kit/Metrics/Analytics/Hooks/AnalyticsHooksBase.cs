/*
 * Declares the events through which analytics activity reaches other packages, covering app
 * lifecycle, session, player progress, timing, notifications and economy. The events are abstract,
 * so this class stores no handlers and has no way to raise them; a derived class supplies both.
 * Subscribers need only this type and the argument classes.
 */
using Quorvel.Core.Util;

namespace Quorvel.Metrics.Analytics;

/// <summary>
/// The analytics package's event bus: after each accepted operation the service and the telemetry raise
/// one event with the operation's arguments, so other packages can react without calling tracking.
/// </summary>
public abstract class AnalyticsHooksBase : IDisposable
{
    public void Dispose()
    {
        Dispose(true);
        // Reached only when the cleanup returns normally; if it throws, a derived class's
        // finalizer can still run.
        GC.SuppressFinalize(this);
    }

    public abstract event EventHandler<AppStartedEventArgs>? AppStarted;

    public abstract event EventHandler<AppShutdownEventArgs>? AppShutdown;

    public abstract event EventHandler<AppPausedEventArgs>? AppPaused;

    public abstract event EventHandler<AppResumedEventArgs>? AppResumed;

    public abstract event EventHandler<UserAuthenticatedEventArgs>? UserAuthenticated;

    public abstract event EventHandler<SetGameLanguageEventArgs>? SetGameLanguage;

    public abstract event EventHandler<StartInteractiveEventArgs>? StartInteractive;

    public abstract event EventHandler<StopInteractiveEventArgs>? StopInteractive;

    public abstract event EventHandler<HeartBeatEventArgs>? HeartBeat;

    public abstract event EventHandler<TrackFrameTimeEventArgs>? TrackFrameTime;

    public abstract event EventHandler<RecordedEventArgs>? RecordedEvent;

    /// <summary>
    /// The arguments derive from RecordedEventArgs and carry a zero duration, so a method that
    /// accepts RecordedEventArgs can subscribe here and to RecordedEvent, but must not read that
    /// zero as a measured time.
    /// </summary>
    public abstract event EventHandler<DiscardedRecordedEventArgs>? DiscardedRecordedEvent;

    public abstract event EventHandler<CodeFlowEventArgs>? CodeFlow;

    /// <summary>
    /// The arguments are CodeFlowEventArgs with the state fixed to Missing, so one handler method
    /// can serve both code flow events and tell them apart by state.
    /// </summary>
    public abstract event EventHandler<MissingCodeFlowEventArgs>? MissingCodeFlow;

    public abstract event EventHandler<SuccessfulPurchaseEventArgs>? SuccessfulPurchase;

    public abstract event EventHandler<RenewSessionEventArgs>? RenewSession;

    public abstract event EventHandler<CrashEventArgs>? Crash;

    public abstract event EventHandler<LevelUpEventArgs>? LevelUp;

    public abstract event EventHandler<FtueCompletedEventArgs>? FtueCompleted;

    public abstract event EventHandler<TutorialCompletedEventArgs>? TutorialCompleted;

    public abstract event EventHandler<UserRegisteredEventArgs>? UserRegistered;

    public abstract event EventHandler<CountEventArgs>? Count;

    public abstract event EventHandler<GameActionEventArgs>? GameAction;

    public abstract event EventHandler<LocalNotificationScheduledEventArgs>? LocalNotificationScheduled;

    public abstract event EventHandler<LocalNotificationCanceledEventArgs>? LocalNotificationCanceled;

    public abstract event EventHandler<LocalNotificationClickedEventArgs>? LocalNotificationClicked;

    public abstract event EventHandler<PushNotificationClickedEventArgs>? PushNotificationClicked;

    public abstract event EventHandler<GameEconomyActionEventArgs>? GameEconomyAction;

    /// <summary>
    /// Empty by default, so a derived class overrides it only if it has something to release, such
    /// as its stored handlers.
    /// </summary>
    protected virtual void Dispose(bool disposing)
    {
    }
}
