/*
 * Fills the place of a UATrackerBase without sending, storing or starting anything. Constructors
 * drop their arguments, void operations have empty bodies, and operations with a bool answer give
 * true whatever they are passed. The only state is the disposed flag and the event subscribers, so
 * a test can look at disposed and HasListeners but not at which events were tracked.
 */
using Quorvel.Core.Util;

namespace Quorvel.Metrics.UserAcquisition;

/// <summary>A tracker that does nothing and answers true to every event, for builds and tests without attribution.</summary>
public sealed class StubUATracker : UATrackerBase
{
    /// <summary>
    /// The strategies and services passed in are not kept, so the stub neither starts nor disposes
    /// them; that stays with the caller.
    /// </summary>
    public StubUATracker(PreferencesBase? preferences, SKAdConversionValueAdapterBase? skAdConversionValueAdapter, ExternalFacades.TrackServiceBase? trackService, TrackerStrategyBase?[]? strategyArray)
    {
    }

    public StubUATracker(PreferencesBase? preferences, SKAdConversionValueAdapterBase? skAdConversionValueAdapter, TrackerStrategyBase?[]? strategyArray)
    {
    }

    public StubUATracker(PreferencesBase? preferences, TrackerStrategyBase?[]? strategyArray)
    {
    }

    /// <summary>
    /// Subscribers are held but not called, so code must not wait for this event when it runs with
    /// the stub.
    /// </summary>
    public override event EventHandler<UATrackEventInfo>? UATrackEventStarted;

    public override event EventHandler<UATrackEventInfo>? UATrackEventEnded;

#pragma warning disable IDE1006 // the name the callers use
    public bool disposed { get; private set; }
#pragma warning restore IDE1006

    /// <summary>Whether anyone listens; the stub never raises either event.</summary>
    public bool HasListeners => UATrackEventStarted is not null || UATrackEventEnded is not null;

    public override void StartTrackingSession(SessionStartSettings? settings)
    {
    }

    public override void StartTrackingSession()
    {
    }

    public override void Enable()
    {
    }

    public override void Disable()
    {
    }

    public override bool OnApplicationPaused() => true;

    public override bool OnApplicationResumed() => true;

    public override bool OnFTUECompleted() => true;

    public override bool OnRegistration(Snid snid) => true;

    public override bool OnLeveledUp(string? level) => true;

    public override bool OnGameUpdated() => true;

    public override bool TrackPurchase(string? currencyCode, double revenue, TransactionInfo? transactionInfo) => true;

    public override bool TrackPurchase(string? transactionId) => true;

    public override bool TrackPurchase(string? currencyCode, decimal revenue, TransactionInfo? transactionInfo) => true;

    /// <summary>
    /// The parameters are not enumerated, so a lazy sequence passed here does not run.
    /// </summary>
    public override bool TrackCustomEvent(
        string? eventName, string? currencyCode, double revenue, TransactionInfo? transactionInfo, IEnumerable<KeyValuePair<string, string?>>? parameters) => true;

    public override bool TrackCustomEvent(string? eventName, IEnumerable<KeyValuePair<string, string?>>? parameters) => true;

    public override bool TrackLogin() => true;

    /// <summary>
    /// True even for a null or unknown name, so the answer says nothing about real event
    /// definitions.
    /// </summary>
    public override bool HasEventDefinition(string? eventName) => true;

    public override bool OnTutorialCompleted(string? tutorialIdentifier) => true;

    public override bool OnTutorialCompleted(string? tutorialIdentifier, IEnumerable<KeyValuePair<string, string?>>? parameters) => true;

    public override void UpdateConversionValue(int value)
    {
    }

    public override void SkAdRegisterForAttribution()
    {
    }

    /// <summary>
    /// Takes the argument's value: Dispose(true) sets the flag, and Dispose(false) leaves it false
    /// on a fresh stub.
    /// </summary>
    protected override void Dispose(bool disposing) => disposed = disposing;
}
