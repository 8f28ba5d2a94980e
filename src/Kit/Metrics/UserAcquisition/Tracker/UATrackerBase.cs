/*
 * Sets the contract that game code uses for attribution tracking, independent of the back ends
 * behind it. An implementation supplies session control, on and off switching, application pause
 * and resume, and the event calls, and raises one event when tracking of an event starts and
 * another when it ends. The only logic here is the public half of the dispose pattern, which leads
 * into the protected Dispose(bool).
 */
using Quorvel.Core.Util;

namespace Quorvel.Metrics.UserAcquisition;

/// <summary>
/// The install-attribution tracker: the player's key moments, reported to the attribution back ends.
/// Each bool operation answers whether every back end that knows the event took it.
/// </summary>
public abstract class UATrackerBase : IDisposable
{
    public abstract event EventHandler<UATrackEventInfo>? UATrackEventStarted;

    public abstract event EventHandler<UATrackEventInfo>? UATrackEventEnded;

    /// <summary>
    /// Cleanup belongs in Dispose(bool), which receives true from here. Finalization is suppressed
    /// only after that cleanup returns, which matters to a derived class that declares a finalizer.
    /// </summary>
    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public abstract void StartTrackingSession(SessionStartSettings? settings);

    public abstract void StartTrackingSession();

    public abstract void Enable();

    public abstract void Disable();

    public abstract bool OnApplicationPaused();

    public abstract bool OnApplicationResumed();

    public abstract bool OnFTUECompleted();

    public abstract bool OnRegistration(Snid snid);

    public abstract bool OnLeveledUp(string? level);

    public abstract bool OnGameUpdated();

    public abstract bool TrackPurchase(string? currencyCode, double revenue, TransactionInfo? transactionInfo);

    public abstract bool TrackPurchase(string? transactionId);

    public abstract bool TrackPurchase(string? currencyCode, decimal revenue, TransactionInfo? transactionInfo);

    public abstract bool TrackCustomEvent(
        string? eventName, string? currencyCode, double revenue, TransactionInfo? transactionInfo, IEnumerable<KeyValuePair<string, string?>>? parameters);

    public abstract bool TrackCustomEvent(string? eventName, IEnumerable<KeyValuePair<string, string?>>? parameters);

    public abstract bool TrackLogin();

    public abstract bool HasEventDefinition(string? eventName);

    public abstract bool OnTutorialCompleted(string? tutorialIdentifier);

    public abstract bool OnTutorialCompleted(string? tutorialIdentifier, IEnumerable<KeyValuePair<string, string?>>? parameters);

    public abstract void UpdateConversionValue(int value);

    public abstract void SkAdRegisterForAttribution();

    protected abstract void Dispose(bool disposing);
}
