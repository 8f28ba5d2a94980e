/*
 * Announces app, session, purchase, notification and telemetry happenings to subscribers, through
 * a separate event for each kind. The Raise methods share one path: read the event's handler list
 * into a local, let Refused decide whether to stop, then build the arguments and hand both to
 * Call. Call runs the handlers on the raiser's own thread, so the raiser waits for them. Nothing
 * is queued or replayed, so a handler attached after a raise does not hear of it. The disposed
 * flag is the only state the raises share, and once set it ends them for good.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;

namespace Quorvel.Metrics.Analytics;

/// <summary>
/// The hooks bus. Subscriptions swap the handler list atomically, so they are safe from any thread; a raise
/// calls the list it read at its start, builds no record when nobody listens, and a handler that throws
/// ends that raise: the handlers after it are not called, and nothing reaches the raiser.
/// </summary>
public class AnalyticsHooks : AnalyticsHooksBase
{
    /// <summary>
    /// Ends in a space because Refused appends the method name and "()", giving for example
    /// "AnalyticsHooks was already disposed when calling RaiseCrash()".
    /// </summary>
    private const string DisposedText = "AnalyticsHooks was already disposed when calling ";

    /// <summary>
    /// Set by Dispose and never reset; Refused reads it at the start of each raise.
    /// </summary>
    private bool disposed;

    /// <summary>
    /// These overrides are field-like events, so the handler lists are stored in this class and
    /// only code in it can read or invoke them; other code can just subscribe and unsubscribe. An
    /// event without handlers is null, not an empty list, which is what Refused tests for.
    /// </summary>
    public override event EventHandler<AppStartedEventArgs>? AppStarted;

    public override event EventHandler<AppShutdownEventArgs>? AppShutdown;

    public override event EventHandler<AppPausedEventArgs>? AppPaused;

    public override event EventHandler<AppResumedEventArgs>? AppResumed;

    public override event EventHandler<UserAuthenticatedEventArgs>? UserAuthenticated;

    public override event EventHandler<SetGameLanguageEventArgs>? SetGameLanguage;

    public override event EventHandler<StartInteractiveEventArgs>? StartInteractive;

    public override event EventHandler<StopInteractiveEventArgs>? StopInteractive;

    public override event EventHandler<HeartBeatEventArgs>? HeartBeat;

    /// <summary>
    /// Tells other code in the assembly whether a heartbeat has a subscriber. It does not look at
    /// the disposed flag, so it can be true while RaiseHeartBeat is refused.
    /// </summary>
    internal bool HasHeartBeatListeners => HeartBeat is not null;

    public override event EventHandler<TrackFrameTimeEventArgs>? TrackFrameTime;

    public override event EventHandler<RecordedEventArgs>? RecordedEvent;

    public override event EventHandler<DiscardedRecordedEventArgs>? DiscardedRecordedEvent;

    public override event EventHandler<CodeFlowEventArgs>? CodeFlow;

    public override event EventHandler<MissingCodeFlowEventArgs>? MissingCodeFlow;

    public override event EventHandler<SuccessfulPurchaseEventArgs>? SuccessfulPurchase;

    public override event EventHandler<RenewSessionEventArgs>? RenewSession;

    public override event EventHandler<CrashEventArgs>? Crash;

    public override event EventHandler<LevelUpEventArgs>? LevelUp;

    public override event EventHandler<FtueCompletedEventArgs>? FtueCompleted;

    public override event EventHandler<TutorialCompletedEventArgs>? TutorialCompleted;

    public override event EventHandler<UserRegisteredEventArgs>? UserRegistered;

    public override event EventHandler<CountEventArgs>? Count;

    public override event EventHandler<GameActionEventArgs>? GameAction;

    public override event EventHandler<LocalNotificationScheduledEventArgs>? LocalNotificationScheduled;

    public override event EventHandler<LocalNotificationCanceledEventArgs>? LocalNotificationCanceled;

    public override event EventHandler<LocalNotificationClickedEventArgs>? LocalNotificationClicked;

    public override event EventHandler<PushNotificationClickedEventArgs>? PushNotificationClicked;

    public override event EventHandler<GameEconomyActionEventArgs>? GameEconomyAction;

    public void RaiseAppStarted()
    {
        // Reading the event once matters: the list that is tested is also the list that is called.
        // If another thread removes the last handler in between, the local still holds it, so
        // there is no null call, but that handler may run once more after unsubscribing.
        var handlers = AppStarted;
        if (Refused(handlers, nameof(RaiseAppStarted)))
        {
            return;
        }

        // The null-forgiving mark holds because Refused returns true for a null list. The
        // arguments are created only here, past that test, so a raise without listeners allocates
        // none.
        Call(handlers!, new AppStartedEventArgs());
    }

    public void RaiseAppShutdown()
    {
        var handlers = AppShutdown;
        if (Refused(handlers, nameof(RaiseAppShutdown)))
        {
            return;
        }

        Call(handlers!, new AppShutdownEventArgs());
    }

    public void RaiseAppPaused()
    {
        var handlers = AppPaused;
        if (Refused(handlers, nameof(RaiseAppPaused)))
        {
            return;
        }

        Call(handlers!, new AppPausedEventArgs());
    }

    public void RaiseAppResumed()
    {
        var handlers = AppResumed;
        if (Refused(handlers, nameof(RaiseAppResumed)))
        {
            return;
        }

        Call(handlers!, new AppResumedEventArgs());
    }

    /// <summary>
    /// Raises UserAuthenticated alone; a registration has its own event, and neither method
    /// triggers the other.
    /// </summary>
    public void RaiseUserAuthenticated(Snid snid)
    {
        var handlers = UserAuthenticated;
        if (Refused(handlers, nameof(RaiseUserAuthenticated)))
        {
            return;
        }

        Call(handlers!, new UserAuthenticatedEventArgs(snid));
    }

    /// <summary>
    /// A null language is passed on as null; a subscriber has to be ready for it.
    /// </summary>
    public void RaiseSetGameLanguage(string? inGameLanguage)
    {
        var handlers = SetGameLanguage;
        if (Refused(handlers, nameof(RaiseSetGameLanguage)))
        {
            return;
        }

        Call(handlers!, new SetGameLanguageEventArgs(inGameLanguage));
    }

    public void RaiseStartInteractive(string? userData)
    {
        var handlers = StartInteractive;
        if (Refused(handlers, nameof(RaiseStartInteractive)))
        {
            return;
        }

        Call(handlers!, new StartInteractiveEventArgs(userData));
    }

    public void RaiseStopInteractive()
    {
        var handlers = StopInteractive;
        if (Refused(handlers, nameof(RaiseStopInteractive)))
        {
            return;
        }

        Call(handlers!, new StopInteractiveEventArgs());
    }

    public void RaiseHeartBeat()
    {
        var handlers = HeartBeat;
        if (Refused(handlers, nameof(RaiseHeartBeat)))
        {
            return;
        }

        Call(handlers!, new HeartBeatEventArgs());
    }

    /// <summary>
    /// The phase and user data come from the caller because this class keeps no session state. The
    /// frame time is not range-checked here, so a zero or negative value reaches the subscribers.
    /// </summary>
    public void RaiseTrackFrameTime(GamePhase gamePhase, string? userData, double frameTimeInMs)
    {
        var handlers = TrackFrameTime;
        if (Refused(handlers, nameof(RaiseTrackFrameTime)))
        {
            return;
        }

        Call(handlers!, new TrackFrameTimeEventArgs(gamePhase, userData, frameTimeInMs));
    }

    public void RaiseRecordedEvent(GamePhase gamePhase, string? userData, string? eventName, string? eventUserData, TimeSpan duration)
    {
        var handlers = RecordedEvent;
        if (Refused(handlers, nameof(RaiseRecordedEvent)))
        {
            return;
        }

        // The last argument is fixed to false, so a caller of this method has no way to raise the
        // event with true.
        Call(handlers!, new RecordedEventArgs(gamePhase, userData, eventName, eventUserData, duration, false));
    }

    /// <summary>
    /// Takes no duration, unlike RaiseRecordedEvent, and reaches only DiscardedRecordedEvent
    /// subscribers; a listener that wants both outcomes must subscribe to both events.
    /// </summary>
    public void RaiseDiscardedRecordedEvent(GamePhase gamePhase, string? userData, string? eventName, string? eventUserData)
    {
        var handlers = DiscardedRecordedEvent;
        if (Refused(handlers, nameof(RaiseDiscardedRecordedEvent)))
        {
            return;
        }

        Call(handlers!, new DiscardedRecordedEventArgs(gamePhase, userData, eventName, eventUserData));
    }

    /// <summary>
    /// The state goes through unchanged and does not select the event: every CodeFlowState value
    /// arrives at the same subscribers, who must tell them apart by the State property.
    /// </summary>
    public void RaiseCodeFlow(GamePhase gamePhase, string? userData, string? codeFlowName, string? codeFlowUserData, CodeFlowState state, string? codeFlowInfo)
    {
        var handlers = CodeFlow;
        if (Refused(handlers, nameof(RaiseCodeFlow)))
        {
            return;
        }

        Call(handlers!, new CodeFlowEventArgs(gamePhase, userData, codeFlowName, codeFlowUserData, state, codeFlowInfo));
    }

    public void RaiseMissingCodeFlow(GamePhase gamePhase, string? userData, string? codeFlowName, string? codeFlowUserData)
    {
        var handlers = MissingCodeFlow;
        if (Refused(handlers, nameof(RaiseMissingCodeFlow)))
        {
            return;
        }

        Call(handlers!, new MissingCodeFlowEventArgs(gamePhase, userData, codeFlowName, codeFlowUserData));
    }

    /// <summary>
    /// Three of the arguments are doubles and two are strings, so swapping two of a kind still
    /// compiles. Local price, game-currency amount and dollar price are passed on as given, with no
    /// conversion or cross-check between them.
    /// </summary>
    public void RaiseSuccessfulPurchase(TransactionInfo? transactionInfo, string? localCurrency, double priceInLocalCurrency, string? gameCurrency, double amountOfGameCurrencyPurchased, double priceInUSD)
    {
        var handlers = SuccessfulPurchase;
        if (Refused(handlers, nameof(RaiseSuccessfulPurchase)))
        {
            return;
        }

        Call(handlers!, new SuccessfulPurchaseEventArgs(transactionInfo, localCurrency, priceInLocalCurrency, gameCurrency, amountOfGameCurrencyPurchased, priceInUSD));
    }

    public void RaiseRenewSession(bool isOffline)
    {
        var handlers = RenewSession;
        if (Refused(handlers, nameof(RaiseRenewSession)))
        {
            return;
        }

        Call(handlers!, new RenewSessionEventArgs(isOffline));
    }

    /// <summary>
    /// Only notifies subscribers; it neither builds nor sends a crash record itself, so a crash
    /// without a subscriber leaves no trace here.
    /// </summary>
    public void RaiseCrash(string? crashInfo)
    {
        var handlers = Crash;
        if (Refused(handlers, nameof(RaiseCrash)))
        {
            return;
        }

        Call(handlers!, new CrashEventArgs(crashInfo));
    }

    public void RaiseLevelUp(string? level)
    {
        var handlers = LevelUp;
        if (Refused(handlers, nameof(RaiseLevelUp)))
        {
            return;
        }

        Call(handlers!, new LevelUpEventArgs(level));
    }

    public void RaiseFtueCompleted()
    {
        var handlers = FtueCompleted;
        if (Refused(handlers, nameof(RaiseFtueCompleted)))
        {
            return;
        }

        Call(handlers!, new FtueCompletedEventArgs());
    }

    public void RaiseTutorialCompleted(string? tutorialName)
    {
        var handlers = TutorialCompleted;
        if (Refused(handlers, nameof(RaiseTutorialCompleted)))
        {
            return;
        }

        Call(handlers!, new TutorialCompletedEventArgs(tutorialName));
    }

    public void RaiseUserRegistered(Snid snid)
    {
        var handlers = UserRegistered;
        if (Refused(handlers, nameof(RaiseUserRegistered)))
        {
            return;
        }

        Call(handlers!, new UserRegisteredEventArgs(snid));
    }

    /// <summary>
    /// Raises the event named Count, although the method says CountPerformed; the message after
    /// disposal uses the method's name. The parameters are passed on without being enumerated here,
    /// and may be null.
    /// </summary>
    public void RaiseCountPerformed(string? counter, int value, IEnumerable<string?>? parameters)
    {
        var handlers = Count;
        if (Refused(handlers, nameof(RaiseCountPerformed)))
        {
            return;
        }

        Call(handlers!, new CountEventArgs(counter, value, parameters));
    }

    public void RaiseGameAction(string? gameAction, int value, IEnumerable<string?>? parameters)
    {
        var handlers = GameAction;
        if (Refused(handlers, nameof(RaiseGameAction)))
        {
            return;
        }

        Call(handlers!, new GameActionEventArgs(gameAction, value, parameters));
    }

    /// <summary>
    /// The delivery time is passed on without conversion or a check of its Kind, so the caller has
    /// to supply UTC.
    /// </summary>
    public void RaiseLocalNotificationScheduled(string? templateName, string? notificationId, DateTime utcDeliveryTime)
    {
        var handlers = LocalNotificationScheduled;
        if (Refused(handlers, nameof(RaiseLocalNotificationScheduled)))
        {
            return;
        }

        Call(handlers!, new LocalNotificationScheduledEventArgs(templateName, notificationId, utcDeliveryTime));
    }

    /// <summary>
    /// Carries the same two identifiers as the clicked event but no delivery time; a subscriber
    /// that needs the time has to keep it from the scheduled event.
    /// </summary>
    public void RaiseLocalNotificationCanceled(string? templateName, string? notificationId)
    {
        var handlers = LocalNotificationCanceled;
        if (Refused(handlers, nameof(RaiseLocalNotificationCanceled)))
        {
            return;
        }

        Call(handlers!, new LocalNotificationCanceledEventArgs(templateName, notificationId));
    }

    public void RaiseLocalNotificationClicked(string? templateName, string? notificationId)
    {
        var handlers = LocalNotificationClicked;
        if (Refused(handlers, nameof(RaiseLocalNotificationClicked)))
        {
            return;
        }

        Call(handlers!, new LocalNotificationClickedEventArgs(templateName, notificationId));
    }

    public void RaisePushNotificationClicked(string? sendKey)
    {
        var handlers = PushNotificationClicked;
        if (Refused(handlers, nameof(RaisePushNotificationClicked)))
        {
            return;
        }

        Call(handlers!, new PushNotificationClickedEventArgs(sendKey));
    }

    /// <summary>
    /// A null paid amount stays null and is not turned into 0, so subscribers can tell a missing
    /// value from a zero one. Amount and resulting balance are not checked against each other.
    /// </summary>
    public void RaiseGameEconomyAction(string? currency, string? categoryAndFeaturePath, GameEconomy gameEconomy, double amount, double balanceAfter, double? paidAmountIfMixedSpend)
    {
        var handlers = GameEconomyAction;
        if (Refused(handlers, nameof(RaiseGameEconomyAction)))
        {
            return;
        }

        Call(handlers!, new GameEconomyActionEventArgs(currency, categoryAndFeaturePath, gameEconomy, amount, balanceAfter, paidAmountIfMixedSpend));
    }

    protected override void Dispose(bool disposing)
    {
        // Set before the base class is disposed, so a raise made during that step is already
        // refused. The handler lists are not cleared: subscribers stay referenced as long as this
        // object is, though no later raise calls them.
        disposed = true;
        base.Dispose(disposing);
    }

    // True when the raise must stop here: after disposal (a failed check), or with nobody listening.
    private bool Refused(Delegate? handlers, string operation)
    {
        // Disposal is tested before the list, so a late raise is reported even when nobody
        // listens; an empty event on a live object is normal and stops without a report.
        if (disposed)
        {
            // The condition is the constant true, so this check fails on purpose: it is used only
            // to report the message.
            Preconditions.False(true, DisposedText + operation + "()");
            return true;
        }

        return handlers is null;
    }

    /// <summary>
    /// T is inferred from the event's handler type, so each Raise method must pass the argument
    /// class that matches its event.
    /// </summary>
    private void Call<T>(EventHandler<T> handlers, T args)
    {
        try
        {
            // Handlers run in subscription order and share one args object. With A, B and C
            // subscribed and B throwing, A has run and C is skipped. No lock is held, so a handler
            // may subscribe, unsubscribe or raise again; changes to the list count from the next
            // raise.
            handlers(this, args);
        }
        catch (Exception)
        {
            // A subscriber's failure ends this raise and stays with the hooks.
        }
    }
}
