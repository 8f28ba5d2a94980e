/*
 * Checks which events a started tracker hands to its recording wrapper and which calls it answers
 * with false. The constructor starts a tracker that has no toggle adapter, then clears what the
 * start itself sent, so a test sees only the sends it causes. A test then calls an operation on
 * the tracker, reads the newest entry of the wrapper's list through Last and compares it through
 * AssertSent. xUnit builds a new instance for each test case, so the rig, the tracker and the list
 * are fresh, and Dispose releases the rig afterwards.
 */
using Kit.Tests.Core;
using Kit.Tests.Metrics.UserAcquisition.Support;
using Quorvel.Core.Util;
using Quorvel.Metrics.UserAcquisition;

namespace Kit.Tests.Metrics.UserAcquisition;

/// <summary>What the tracker's operations hand to its started strategy, and what it refuses.</summary>
/// <remarks>
/// Alone, as its rig sets the process-wide clock and its wrapper makes its object in the current scene: run beside
/// other tests, that object went into another test's scene while that one ran its frame.
/// </remarks>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TrackerEventTests : IDisposable
{
    private readonly AttributionRig rig = new();
    private readonly UATracker tracker;
    private readonly RecordingWrapper wrapper;
    private readonly AppsFlyerTrackerStrategy strategy;

    public TrackerEventTests()
    {
        (tracker, wrapper, strategy) = rig.Make(null);
        // With no toggle adapter, the session and the enable together are enough to start the
        // strategy.
        tracker.StartTrackingSession();
        tracker.Enable();
        // Starting sends events of its own, such as af_app_open. Left in the list, they would
        // break the checks for an empty list and those that count by position.
        wrapper.Sent.Clear();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Returns an array of pairs and not a dictionary, so that a test can pass the same key twice.
    /// </summary>
    private static KeyValuePair<string, string?>[] Pairs(params (string Key, string? Value)[] pairs) =>
        pairs.Select(pair => new KeyValuePair<string, string?>(pair.Key, pair.Value)).ToArray();

    /// <summary>
    /// Copies the values, so a result kept in a variable stays as it was when later sends arrive.
    /// It throws if nothing was sent.
    /// </summary>
    private (string? Name, Dictionary<string, string?> Values) Last()
    {
        var sent = wrapper.Sent.Last();
        return (sent.Name, new Dictionary<string, string?>(sent.Values));
    }

    /// <summary>
    /// Dictionaries are compared by their content, so the order of the values does not matter, but
    /// an extra or missing key fails.
    /// </summary>
    private static void AssertSent(string name, Dictionary<string, string?> values, (string? Name, Dictionary<string, string?> Values) sent)
    {
        Assert.Equal(name, sent.Name);
        Assert.Equal(values, sent.Values);
    }

    /// <summary>
    /// A null isFree stands for no record at all. Zero revenue passes only with a record that says
    /// free, while 1.99 passes without any record as long as the currency is neither empty nor
    /// null.
    /// </summary>
    public static TheoryData<bool?, double, string?, bool> Purchases() => new()
    {
        { true, 0.0, "EUR", true },
        { false, 0.0, "EUR", false },
        { null, 0.0, "EUR", false },
        { null, 1.99, "EUR", true },
        { false, 1.99, "", false },
        { false, 1.99, null, false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_needs_a_currency_and_revenue_unless_its_record_says_free(bool? isFree, double revenue, string? currency, bool accepted)
    {
        var record = isFree is { } free ? new TransactionInfo("t-1", "r", "s", "gold", free) : null;

        Assert.Equal(accepted, tracker.TrackPurchase(currency, revenue, record));

        // The answer and the send must agree: a refused purchase may not leave an af_purchase
        // behind.
        Assert.Equal(accepted, wrapper.Sent.Any(sent => sent.Name == "af_purchase"));
    }

    [Fact]
    public void The_other_purchase_forms_send_the_transaction_id_alone_or_the_decimal_revenue_as_a_double()
    {
        Assert.True(tracker.TrackPurchase("t-9"));
        // The form with only an id is accepted although its currency is null and its revenue is 0,
        // so the rule for paid purchases does not apply to it.
        AssertSent("af_purchase", new Dictionary<string, string?> { ["af_currency"] = null, ["af_revenue"] = "0", ["af_receipt_id"] = "t-9" }, Last());

        Assert.True(tracker.TrackPurchase("SEK", 12.5m, new TransactionInfo("t-10", null, null)));
        Assert.Equal("12.5", Last().Values["af_revenue"]);
    }

    [Fact]
    public void Registration_level_login_first_experience_and_update_reach_the_library_under_its_names()
    {
        tracker.OnRegistration(Snid.Facebook);
        // Each Last must be read before the next operation, because it returns only the newest
        // send.
        var registration = Last();
        tracker.OnLeveledUp("7");
        var level = Last();
        tracker.TrackLogin();
        tracker.OnFTUECompleted();
        tracker.OnGameUpdated();

        AssertSent("af_complete_registration", new Dictionary<string, string?> { ["af_registration_method"] = "Facebook" }, registration);
        AssertSent("af_level_achieved", new Dictionary<string, string?> { ["af_level"] = "7" }, level);
        // Skipping two entries leaves exactly three names, which also shows that registration and
        // level sent one event each.
        Assert.Equal(["af_login", "af_ftue_complete", "af_update"], wrapper.Sent.Skip(2).Select(sent => sent.Name));
    }

    [Fact]
    public void A_tutorial_sends_its_identifier_once_under_the_library_key_whatever_the_parameters_held()
    {
        tracker.OnTutorialCompleted("intro");
        var plain = Last();
        // The parameters hold a stale identifier and a repeated key. The argument "deal" wins over
        // "stale", the original key is not sent beside af_tutorial_id, and the later "2" replaces
        // "1" for step.
        tracker.OnTutorialCompleted("deal", Pairs(("tutorialIdentifier", "stale"), ("step", "1"), ("step", "2")));
        var withParameters = Last();

        AssertSent("af_tutorial_completion", new Dictionary<string, string?> { ["af_tutorial_id"] = "intro" }, plain);
        Assert.Equal(new Dictionary<string, string?> { ["af_tutorial_id"] = "deal", ["step"] = "2" }, withParameters.Values);
    }

    [Fact]
    public void Event_definitions_need_a_name_and_a_tracker_without_strategies_knows_every_event()
    {
        var empty = new UATracker(new InMemoryPreferences(), []);

        Assert.False(tracker.HasEventDefinition(""));
        Assert.False(tracker.HasEventDefinition(null));
        Assert.True(tracker.HasEventDefinition("GameStarted"));
        Assert.True(empty.HasEventDefinition("GameStarted"));
        // With no strategy to refuse it, a named event counts as tracked. The empty name below is
        // still refused, so that check does not depend on a strategy.
        Assert.True(empty.TrackCustomEvent("GameStarted", null));
        Assert.False(empty.TrackCustomEvent("", null));
    }

    [Fact]
    public void A_resume_reports_an_app_open_and_a_pause_reports_nothing()
    {
        // True here means the pause was accepted, not that something was sent.
        Assert.True(tracker.OnApplicationPaused());
        Assert.Empty(wrapper.Sent);
        Assert.True(tracker.OnApplicationResumed());

        AssertSent("af_app_open", new Dictionary<string, string?> { ["UASDKVersion"] = "2023.3.2" }, Last());
    }

    [Fact]
    public void Sends_are_announced_with_the_strategy_as_sender_and_a_failing_listener_stops_nothing()
    {
        var announced = new List<(object? Sender, string? Name)>();
        // The throwing listener is added first on purpose: the second one hears the event only if
        // a failure in one handler does not end the announcement.
        tracker.UATrackEventStarted += (_, _) => throw new InvalidOperationException("listener");
        tracker.UATrackEventStarted += (sender, info) => announced.Add((sender, info.eventName));

        Assert.True(tracker.TrackCustomEvent("GameCompleted", Pairs(("moves", "88"))));

        Assert.Equal([(strategy, "GameCompleted")], announced);
        Assert.Equal(new Dictionary<string, string?> { ["moves"] = "88" }, Last().Values);
    }

    [Fact]
    public void After_disposal_every_event_is_refused_nothing_is_announced_and_the_strategy_is_disposed()
    {
        var announced = 0;
        tracker.UATrackEventStarted += (_, _) => announced++;

        tracker.Dispose();
        // The second call shows that disposing twice does no harm.
        tracker.Dispose();

        Assert.False(tracker.TrackCustomEvent("GameStarted", null));
        Assert.False(tracker.TrackPurchase("EUR", 1.0, null));
        Assert.False(tracker.TrackPurchase("t"));
        Assert.False(tracker.OnApplicationResumed());
        Assert.False(tracker.OnApplicationPaused());
        Assert.False(tracker.OnTutorialCompleted("x"));
        Assert.False(tracker.HasEventDefinition("x"));
        // Calls the strategy directly, past the tracker, to show that it was disposed itself and
        // not merely cut off.
        Assert.False(strategy.TrackEvent("direct", null, 0, null, null));
        Assert.Equal(0, announced);
        Assert.Empty(wrapper.Sent);
    }
}
