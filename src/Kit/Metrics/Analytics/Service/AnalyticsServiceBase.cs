/*
 * Declares what a game can report about its life cycle, player, purchases, notifications and frame
 * times, and leaves the work to a derived service. The shorter overloads fill in a default, such
 * as a count of 1 or null user data, and call the abstract full form, so a derived class has to
 * implement just that one. The frame-time overloads that take a phase first change the service's
 * current phase, then record through the abstract overload. Most answers are a plain bool, whereas
 * LogEvent returns a task that carries its own result.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Track;

namespace Quorvel.Metrics.Analytics;

/// <summary>
/// The analytics service every caller holds. Each operation answers true when accepted and false when a
/// check failed, the service is disposed, or something inside it threw; none throws to its caller.
/// </summary>
public abstract class AnalyticsServiceBase : IDisposable
{
    public void Dispose()
    {
        Dispose(true);
        // Matters once a derived service adds a finalizer: it is then not run again on an object
        // already disposed here.
        GC.SuppressFinalize(this);
    }

    /// <summary>The current session id; null before start, after stop and once disposed.</summary>
    public abstract string? SessionId { get; }

    public abstract bool OnAppStarted();

    public abstract bool OnAppShutdown();

    public abstract bool OnUserAuthenticated(Snid snid);

    public abstract bool OnSetGameLanguage(string? inGameLanguage, string? localeType);

    public abstract bool OnSetGameLanguage(string? inGameLanguage);

    public virtual bool OnStartInteractive() => OnStartInteractive(null);

    public abstract bool OnStartInteractive(string? userData);

    public abstract bool OnStopInteractive();

    public abstract bool OnSuccessfulPurchase(
        TransactionInfo? transactionInfo, string? localCurrency, double priceInLocalCurrency, string? gameCurrency,
        double amountOfGameCurrencyPurchased, double priceInUSD);

    public abstract bool OnRenewSession(bool isOffline);

    public abstract bool OnCrash(string? crashInfo);

    public abstract bool OnLevelUp(string? level);

    public abstract bool OnFtueCompleted();

    public abstract bool OnTutorialCompleted(string? tutorialName);

    public abstract bool OnUserRegistered(Snid snid);

    public virtual bool OnGameAction(string? gameAction, params string?[]? parameters) => OnGameAction(gameAction, 1, parameters);

    /// <summary>
    /// Count("coins") arrives with an empty array and becomes Count("coins", 1, []); a null array
    /// is handed on as null, so the full form has to cope with both.
    /// </summary>
    public virtual bool Count(string? counter, params string?[]? parameters) => Count(counter, 1, parameters);

    public abstract bool Count(string? counter, int value, params string?[]? parameters);

    public abstract bool OnGameAction(string? gameAction, int value, params string?[]? parameters);

    public virtual bool OnGameAction(string? gameAction) => OnGameAction(gameAction, 1, []);

    public abstract bool OnLocalNotificationScheduled(string? templateName, string? notificationId, DateTime utcDeliveryTime);

    public abstract bool OnLocalNotificationCanceled(string? templateName, string? notificationId);

    public abstract bool OnLocalNotificationClicked(string? templateName, string? notificationId);

    public abstract bool OnPushNotificationClicked(string? sendKey);

    public abstract bool OnGameEconomyAction(
        string? currency, string? categoryAndFeaturePath, GameEconomy gameEconomy, double amount, double balanceAfter,
        double? paidAmountIfMixedSpend);

    /// <summary>
    /// Passes null for the paid part whatever gameEconomy is, so a MixedSpend caller that knows the
    /// paid amount needs the six-argument form.
    /// </summary>
    public virtual bool OnGameEconomyAction(string? currency, string? categoryAndFeaturePath, GameEconomy gameEconomy, double amount, double balanceAfter) =>
        OnGameEconomyAction(currency, categoryAndFeaturePath, gameEconomy, amount, balanceAfter, null);

    /// <summary>
    /// Accepts the call and changes nothing; a service that keeps an offline flag has to override
    /// it.
    /// </summary>
    public virtual bool SetOfflineStatus(bool isOffline) => true;

    public abstract Task<Result<TrackEventError>> LogEvent(TrackEventBase? trackEvent);

    public abstract bool SetGamePhase(GamePhase phase);

    public abstract bool SetUserData(string? userData);

    /// <summary>
    /// Reached from Dispose() with true; a derived service releases what it holds by overriding
    /// this.
    /// </summary>
    protected virtual void Dispose(bool disposing)
    {
    }

    public abstract bool OnAppPaused();

    public abstract bool OnAppResumed();

    public abstract bool OnHeartBeat();

    /// <summary>How long the service can go without <see cref="OnHeartBeat"/>; every beat unless a service says otherwise.</summary>
    public virtual TimeSpan UntilHeartBeatNeeded() => TimeSpan.Zero;

    public virtual bool DoTrackFrameTime(GamePhase phase, double frameTimeInMs)
    {
        // Both calls run before their answers are combined. Joined directly with &&, a refused
        // phase would skip the frame time; as written the time is still offered and the answer is
        // false.
        var phaseSet = SetGamePhase(phase);
        var tracked = DoTrackFrameTime(frameTimeInMs);
        return phaseSet && tracked;
    }

    public virtual bool DoTrackFrameTime(GamePhase phase, string? userData, double frameTimeInMs)
    {
        // Phase and user data go first because frame times are kept per pair of the two (see
        // FrameKey). Neither is put back afterwards, so later calls without a phase run under the
        // new values.
        var phaseSet = SetGamePhase(phase);
        var userDataSet = SetUserData(userData);
        var tracked = DoTrackFrameTime(frameTimeInMs);
        return phaseSet && userDataSet && tracked;
    }

    public abstract bool DoTrackFrameTime(double frameTimeInMs);
}
