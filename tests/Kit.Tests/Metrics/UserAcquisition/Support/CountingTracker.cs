/*
 * Records tracker calls as text in one shared list, so a test can check which calls arrived and in
 * what order. Recorded methods that return bool go through the private Add, which appends the text
 * and reports success, while the void ones append directly. Event definitions are answered from a
 * settable flag, and the two conversion-value members do nothing.
 */
using Quorvel.Core.Util;
using Quorvel.Metrics.UserAcquisition;

namespace Kit.Tests.Metrics.UserAcquisition.Support;

/// <summary>A tracker that keeps each call as a line ("TrackCustomEvent name key0=a"), answering <see cref="Defines"/> to definitions.</summary>
internal sealed class CountingTracker : UATrackerBase
{
    /// <summary>
    /// Both accessors are empty, so a handler attached to either event is dropped and hears
    /// nothing.
    /// </summary>
    public override event EventHandler<UATrackEventInfo>? UATrackEventStarted
    {
        add { }
        remove { }
    }

    public override event EventHandler<UATrackEventInfo>? UATrackEventEnded
    {
        add { }
        remove { }
    }

    public List<string> Calls { get; } = [];

    public bool Defines { get; set; } = true;

    /// <summary>
    /// Compares the whole text, arguments included: after OnLeveledUp("5"), Count("OnLeveledUp 5")
    /// is 1 but Count("OnLeveledUp") is 0.
    /// </summary>
    public int Count(string call) => Calls.Count(line => line == call);

    public override void StartTrackingSession(SessionStartSettings? settings) => Calls.Add("StartTrackingSession settings");

    public override void StartTrackingSession() => Calls.Add("StartTrackingSession");

    public override void Enable() => Calls.Add("Enable");

    public override void Disable() => Calls.Add("Disable");

    public override bool OnApplicationPaused() => Add("OnApplicationPaused");

    public override bool OnApplicationResumed() => Add("OnApplicationResumed");

    public override bool OnFTUECompleted() => Add("OnFTUECompleted");

    public override bool OnRegistration(Snid snid) => Add("OnRegistration " + snid);

    public override bool OnLeveledUp(string? level) => Add("OnLeveledUp " + level);

    public override bool OnGameUpdated() => Add("OnGameUpdated");

    /// <summary>
    /// The purchase overloads leave the same bare text, so a test can count purchases but not tell
    /// their amounts or overloads apart.
    /// </summary>
    public override bool TrackPurchase(string? currencyCode, double revenue, TransactionInfo? transactionInfo) => Add("TrackPurchase");

    public override bool TrackPurchase(string? transactionId) => Add("TrackPurchase");

    public override bool TrackPurchase(string? currencyCode, decimal revenue, TransactionInfo? transactionInfo) => Add("TrackPurchase");

    public override bool TrackCustomEvent(
        string? eventName, string? currencyCode, double revenue, TransactionInfo? transactionInfo, IEnumerable<KeyValuePair<string, string?>>? parameters) =>
        TrackCustomEvent(eventName, parameters);

    /// <summary>
    /// Null parameters count as none, and pairs keep the order they came in: "win" with a=1 and b=2
    /// gives "TrackCustomEvent win a=1 b=2".
    /// </summary>
    public override bool TrackCustomEvent(string? eventName, IEnumerable<KeyValuePair<string, string?>>? parameters) =>
        Add(string.Join(' ', new[] { "TrackCustomEvent", eventName }.Concat((parameters ?? []).Select(pair => pair.Key + "=" + pair.Value))));

    public override bool TrackLogin() => Add("TrackLogin");

    /// <summary>
    /// Leaves nothing in Calls, so definition lookups don't disturb an exact comparison of the
    /// list.
    /// </summary>
    public override bool HasEventDefinition(string? eventName) => Defines;

    public override bool OnTutorialCompleted(string? tutorialIdentifier) => Add("OnTutorialCompleted " + tutorialIdentifier);

    public override bool OnTutorialCompleted(string? tutorialIdentifier, IEnumerable<KeyValuePair<string, string?>>? parameters) =>
        OnTutorialCompleted(tutorialIdentifier);

    public override void UpdateConversionValue(int value)
    {
    }

    public override void SkAdRegisterForAttribution()
    {
    }

    protected override void Dispose(bool disposing) => Calls.Add("Dispose");

    private bool Add(string call)
    {
        Calls.Add(call);
        return true;
    }
}
