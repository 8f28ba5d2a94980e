/*
 * Drives the static Tracker through start, enabling, events and teardown, and also checks the
 * start options and the stub tracker. Tracker's state outlives a test instance, so the constructor
 * and Dispose both tear it down, and the shared collection keeps its tests from running in
 * parallel with one another. The usual path is Initialize with Options and the strategy, then
 * Enable, then an event whose effect is read from the recording wrapper.
 */
using Kit.Tests.Core;
using Kit.Tests.Metrics.UserAcquisition.Support;
using Quorvel.Core.Util;
using Quorvel.Metrics.UserAcquisition;

namespace Kit.Tests.Metrics.UserAcquisition;

/// <summary>The process-wide static tracker, its start options and the do-nothing tracker.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class StaticTrackerTests : IDisposable
{
    private readonly InMemoryPreferences preferences = new();
    private readonly RecordingWrapper wrapper = new();
    private readonly AppsFlyerTrackerStrategy strategy;

    public StaticTrackerTests()
    {
        // A tracker left running by an earlier test would make the next Initialize answer false.
        Tracker.TearDown();
        strategy = new AppsFlyerTrackerStrategy(
            new FakeTrackFacade(), new AttributionDevice(), new AppsFlyerSettings.Builder("key", "", false, 500, false).Build(), wrapper);
    }

    public void Dispose() => Tracker.TearDown();

    /// <summary>
    /// The default account id is a valid one; a test passes another to get a start without usable
    /// session settings.
    /// </summary>
    private InitializationOptions Options(string yelmid = FakeTrackFacade.ValidYelmid) =>
        new(yelmid, "tavrin-test", TrackerEnvironment.Production, "3.1.0", preferences);

    [Fact]
    public void It_starts_once_until_torn_down()
    {
        // False, because the constructor has already torn down whatever was there.
        Assert.False(Tracker.TearDown());
        Assert.True(Tracker.Initialize(Options(), [strategy]));
        // Refused because a tracker exists, whatever strategies are passed; only a teardown makes
        // room for the next start.
        Assert.False(Tracker.Initialize(Options(), []));
        Assert.True(Tracker.IsInitialized);
        Assert.True(Tracker.TearDown());
        Assert.False(Tracker.IsInitialized);
        Assert.True(Tracker.Initialize(Options()));
        Assert.Equal("2023.3.2", Tracker.CurrentVersion);
    }

    [Fact]
    public void A_valid_start_with_the_attribution_strategy_runs_once_the_game_enables_it()
    {
        Tracker.Initialize(Options(), [strategy]);
        // Initialize alone does not reach the library; Enable is the step that starts the session.
        Assert.Empty(wrapper.Calls);

        Tracker.Enable();

        Assert.Contains("Initialize", wrapper.Calls);
        // The strategy's settings were built without these three values, so finding them here
        // shows that they travelled from the options into the settings at the session start.
        Assert.Equal(("tavrin-test", "3.1.0", TrackerEnvironment.Production), (wrapper.TestAppsFlyerSettings!.QuorvelGameId, wrapper.TestAppsFlyerSettings.GameBundleVersion, wrapper.TestAppsFlyerSettings.Environment));
        Assert.True(Tracker.OnLeveledUp(12));
        // The start itself sends the daily and device events, so the level event is the last one
        // and not the only one.
        Assert.Equal("af_level_achieved", wrapper.AppsFlyerEvents.Last());
        Assert.Equal("12", wrapper.ValuesOf("af_level_achieved")["af_level"]);
    }

    [Fact]
    public void An_invalid_account_id_leaves_the_session_settings_empty_so_the_tracker_never_starts()
    {
        Tracker.Initialize(Options("50000000000"), [strategy]);

        Tracker.Enable();

        Assert.DoesNotContain("Initialize", wrapper.Calls);
        // True here means accepted, not sent: the event waits in the strategy's queue, as the
        // count of 1 shows.
        Assert.True(Tracker.TrackCustomEvent("GameStarted", null));
        Assert.Equal(1, strategy.QueuedEventCount);
    }

    [Fact]
    public void Without_strategies_every_event_is_answered_true()
    {
        Tracker.Initialize(Options());

        Assert.True(Tracker.OnFTUECompleted());
        Assert.True(Tracker.TrackPurchase("EUR", 1.5));
        Assert.True(Tracker.HasEventDefinition("anything"));
        Assert.True(Tracker.OnApplicationResumed());
    }

    [Fact]
    public void Before_the_start_every_operation_is_refused_without_a_crash()
    {
        // Nothing was initialized after the constructor's teardown. Event calls answer false,
        // while Enable and Disable have no answer to check and pass by not throwing.
        Assert.False(Tracker.OnApplicationPaused());
        Assert.False(Tracker.OnFTUECompleted());
        Assert.False(Tracker.TrackPurchase("EUR", 1.5));
        Assert.False(Tracker.TrackCustomEvent("", null, 0, null, null));
        Assert.False(Tracker.OnRegistration("Facebook"));
        Tracker.Enable();
        Tracker.Disable();
    }

    /// <summary>
    /// A null registrar stands for a refusal. Matching respects case, so "facebook" is refused
    /// though "Facebook" passes, and a network id may be sent under another name: "QuorvelLogin"
    /// goes out as "EmailLogin".
    /// </summary>
    [Theory]
    [InlineData("Facebook", "Facebook")]
    [InlineData("QuorvelLogin", "EmailLogin")]
    [InlineData("SignInWithGoogle", "SignInWithGoogle")]
    [InlineData("QuorvelVessick", "QuorvelVessick")]
    [InlineData("Twitter", "Twitter")]
    [InlineData("facebook", null)]
    [InlineData("Nobody", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_registration_named_in_text_is_a_network_id_first_then_an_exact_registration_method(string? name, string? registrar)
    {
        Tracker.Initialize(Options(), [strategy]);
        Tracker.Enable();
        // Enable has already sent the start events; without clearing them the check for an empty
        // list would fail in the refused cases.
        wrapper.Sent.Clear();

        Assert.Equal(registrar is not null, Tracker.OnRegistration(name));

        if (registrar is not null)
        {
            Assert.Equal(registrar, wrapper.ValuesOf("af_complete_registration")["af_registration_method"]);
        }
        else
        {
            Assert.Empty(wrapper.Sent);
        }
    }

    [Fact]
    public void A_registration_method_value_with_two_names_sends_one_of_them()
    {
        Tracker.Initialize(Options(), [strategy]);
        Tracker.Enable();

        Tracker.OnRegistration(RegistrationMethod.Google);

        // Both names belong to one enum value, and .NET does not promise which of them the
        // conversion to text picks, so either is accepted.
        Assert.Contains(wrapper.ValuesOf("af_complete_registration")["af_registration_method"], new[] { "Google", "GooglePlay" });
    }

    [Fact]
    public void The_options_check_their_values_and_a_copy_keeps_all_but_the_android_id()
    {
        // The missing account id makes the constructor leave the game, version and preferences
        // null too, though those arguments were usable.
        var refused = new InitializationOptions(null, "game", TrackerEnvironment.Production, "1.0", preferences);
        var plain = new InitializationOptions("20000000001", "game", TrackerEnvironment.Production) { LogLevel = TrackerLogLevel.Debug, AndroidID = "a-1" };
        var full = Options();
        full.LogLevel = TrackerLogLevel.Error;
        full.AndroidID = "a-2";

        var copy = full.DeepClone();

        Assert.Equal((null, null, null, null), (refused.YELMID, refused.GameID, refused.GameBundleVersion, refused.Preferences));
        Assert.Equal(("20000000001", "game", TrackerLogLevel.Debug), (plain.YELMID, plain.GameID, plain.LogLevel));
        // AndroidID was "a-2" on the source but is empty on the copy, while options that were
        // never given one read "Unknown". The preferences are shared by reference, not cloned.
        Assert.Equal((full.YELMID, full.GameID, full.Environment, full.GameBundleVersion, TrackerLogLevel.Error, ""), (copy.YELMID, copy.GameID, copy.Environment, copy.GameBundleVersion, copy.LogLevel, copy.AndroidID));
        Assert.Same(preferences, copy.Preferences);
        Assert.Equal("Unknown", new InitializationOptions("20000000001", "game", TrackerEnvironment.Production, "1.0").AndroidID);
    }

    [Fact]
    public void The_stub_answers_true_to_everything_and_records_only_its_disposal()
    {
        var stub = new StubUATracker(preferences, []);
        var raised = 0;
        stub.UATrackEventStarted += (_, _) => raised++;

        stub.StartTrackingSession();
        stub.Enable();

        // The answers are joined with &&, so a single false fails the line. The counter stays at 0
        // because none of these calls raises the event.
        Assert.True(stub.TrackPurchase("EUR", 0.0, null) && stub.OnRegistration(Snid.Steam) && stub.HasEventDefinition("") && stub.TrackLogin());
        Assert.True(stub.HasListeners);
        Assert.Equal(0, raised);
        stub.Dispose();
        Assert.True(stub.disposed);
    }
}
