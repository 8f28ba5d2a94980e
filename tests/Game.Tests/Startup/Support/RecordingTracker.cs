/*
 * Stands in for the install-attribution tracker and shows which custom events and enable calls the
 * game makes. The two-argument TrackCustomEvent and Enable each keep their call on the object and
 * also write a line to the OperationsRecord, where its order among other recorded operations can
 * be checked. The remaining tracking calls throw, so a new use by the game fails at once, while
 * event subscription and disposal are accepted and do nothing.
 */
using Quorvel.Core.Util;
using Quorvel.Metrics.UserAcquisition;
using Tavrin.Operations;

namespace Game.Tests.Startup.Support;

/// <summary>
/// An install-attribution tracker that keeps the custom events it is given and writes each as a line of the
/// scene's <see cref="OperationsRecord"/> ("attribution GameWon_1", "attribution ad_monetization af_revenue=0.01
/// af_currency=USD"); every other call is not the game's and throws.
/// </summary>
internal sealed class RecordingTracker : UATrackerBase
{
    /// <summary>
    /// A handler can be attached without an error but is not kept, so it is never called.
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

    public List<(string? Name, KeyValuePair<string, string?>[] Parameters)> Events { get; } = [];

    /// <summary>
    /// Counts every call, so enabling twice gives 2 and two lines in the record.
    /// </summary>
    public int Enables { get; private set; }

    public override bool TrackCustomEvent(string? eventName, IEnumerable<KeyValuePair<string, string?>>? parameters)
    {
        // Copies the pairs once, so a lazy sequence is not run twice and later changes to the
        // caller's collection do not reach Events. Null becomes an empty array.
        var list = parameters?.ToArray() ?? [];
        Events.Add((eventName, list));
        // Each pair brings its own leading space, so no parameters give no trailing blank; a null
        // value leaves "key=".
        var text = string.Concat(list.Select(p => " " + p.Key + "=" + p.Value));
        OperationsRecord.Record("attribution " + eventName + text);
        return true;
    }

    public override void Enable()
    {
        Enables++;
        OperationsRecord.Record("attribution enabled");
    }

    public override void StartTrackingSession(SessionStartSettings? settings) => throw new NotSupportedException();

    public override void StartTrackingSession() => throw new NotSupportedException();

    public override void Disable() => throw new NotSupportedException();

    public override bool OnApplicationPaused() => throw new NotSupportedException();

    public override bool OnApplicationResumed() => throw new NotSupportedException();

    public override bool OnFTUECompleted() => throw new NotSupportedException();

    public override bool OnRegistration(Snid snid) => throw new NotSupportedException();

    public override bool OnLeveledUp(string? level) => throw new NotSupportedException();

    public override bool OnGameUpdated() => throw new NotSupportedException();

    public override bool TrackPurchase(string? currencyCode, double revenue, TransactionInfo? transactionInfo) => throw new NotSupportedException();

    public override bool TrackPurchase(string? transactionId) => throw new NotSupportedException();

    public override bool TrackPurchase(string? currencyCode, decimal revenue, TransactionInfo? transactionInfo) => throw new NotSupportedException();

    /// <summary>
    /// Revenue given as arguments is refused here; the recorded form carries it among the
    /// parameters.
    /// </summary>
    public override bool TrackCustomEvent(
        string? eventName, string? currencyCode, double revenue, TransactionInfo? transactionInfo, IEnumerable<KeyValuePair<string, string?>>? parameters) =>
        throw new NotSupportedException();

    public override bool TrackLogin() => throw new NotSupportedException();

    public override bool HasEventDefinition(string? eventName) => throw new NotSupportedException();

    public override bool OnTutorialCompleted(string? tutorialIdentifier) => throw new NotSupportedException();

    public override bool OnTutorialCompleted(string? tutorialIdentifier, IEnumerable<KeyValuePair<string, string?>>? parameters) => throw new NotSupportedException();

    public override void UpdateConversionValue(int value) => throw new NotSupportedException();

    public override void SkAdRegisterForAttribution() => throw new NotSupportedException();

    /// <summary>
    /// Nothing is released, and Events stays readable afterwards.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
    }
}
