/*
 * Covers the two ways outside code joins in with analytics, and the state shared with the log
 * builders. The sampler is asked before a tracking call and its answer can suppress that call; the
 * hooks are raised afterwards, whether or not tracking took place. They treat failures in opposite
 * ways: an exception in a hook handler is swallowed by the raise, while one in a sampler
 * subscriber makes the operation return false. The class belongs to a named collection, so xUnit
 * does not run it in parallel with other classes of that collection.
 */
using Kit.Tests.Core;
using Kit.Tests.Metrics.Support;
using Kit.Tests.Track;
using Quorvel.Core.Util;
using Quorvel.Metrics.Analytics;

namespace Kit.Tests.Metrics;

/// <summary>The hooks bus and the sampler: who is called, in which order, and what a failing subscriber costs.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class HooksAndSamplerTests
{
    /// <summary>
    /// The exception stops the remaining handlers of the same raise, so "second" never appears. The
    /// failing handler stays subscribed and is called again for level 4.
    /// </summary>
    [Fact]
    public void A_throwing_hook_handler_ends_that_raise_only_and_never_reaches_the_raiser()
    {
        var hooks = new AnalyticsHooks();
        var calls = new List<string>();
        hooks.LevelUp += (_, e) =>
        {
            calls.Add("first " + e.Level);
            throw new InvalidOperationException("first fails");
        };
        hooks.LevelUp += (_, e) => calls.Add("second " + e.Level);

        hooks.RaiseLevelUp("3");
        hooks.RaiseLevelUp("4");

        Assert.Equal(["first 3", "first 4"], calls);
    }

    [Fact]
    public void Handlers_are_called_in_subscription_order_with_the_hooks_as_sender()
    {
        var hooks = new AnalyticsHooks();
        var calls = new List<(object?, string)>();
        // Kept in a variable because the unsubscription below needs the same delegate; writing the
        // lambda out again would remove nothing.
        EventHandler<CountEventArgs> second = (sender, e) => calls.Add((sender, "second " + e.Counter));
        hooks.Count += (sender, e) => calls.Add((sender, "first " + e.Counter));
        hooks.Count += second;

        hooks.RaiseCountPerformed("games", 2, ["a"]);
        hooks.Count -= second;
        hooks.RaiseCountPerformed("wins", 1, []);

        Assert.Equal([(hooks, "first games"), (hooks, "second games"), (hooks, "first wins")], calls);
    }

    /// <summary>
    /// A raise on disposed hooks does not throw. It leaves a precondition message naming the method
    /// that was called and returns without touching the subscribers.
    /// </summary>
    [Fact]
    public void After_disposal_a_raise_reaches_no_subscriber_and_fails_its_check()
    {
        using var log = new PreconditionLog();
        var hooks = new AnalyticsHooks();
        var calls = 0;
        hooks.AppStarted += (_, _) => calls++;
        hooks.Dispose();

        hooks.RaiseAppStarted();
        hooks.RaiseCountPerformed("games", 1, null);

        Assert.Equal(0, calls);
        Assert.Equal(
            ["AnalyticsHooks was already disposed when calling RaiseAppStarted()", "AnalyticsHooks was already disposed when calling RaiseCountPerformed()"],
            log.Messages);
    }

    /// <summary>
    /// Neither duration, flag nor state is passed in: the raising method fills them, giving a
    /// discarded event a zero duration and a missing code flow the Missing state with no info.
    /// </summary>
    [Fact]
    public void The_discarded_and_missing_records_carry_their_fixed_values()
    {
        var hooks = new AnalyticsHooks();
        RecordedEventArgs? discarded = null;
        CodeFlowEventArgs? missing = null;
        hooks.DiscardedRecordedEvent += (_, e) => discarded = e;
        hooks.MissingCodeFlow += (_, e) => missing = e;

        hooks.RaiseDiscardedRecordedEvent(GamePhase.InDialog, "u", "load", "x");
        hooks.RaiseMissingCodeFlow(GamePhase.InDialog, "u", "login", "y");

        Assert.Equal((true, TimeSpan.Zero, "load", "x"), (discarded!.Discarded, discarded.Duration, discarded.EventName, discarded.EventUserData));
        Assert.Equal((CodeFlowState.Missing, (string?)null, "login"), (missing!.State, missing.CodeFlowInfo, missing.CodeFlowName));
    }

    /// <summary>
    /// The last check goes through a real operation, to show that the setting decides whether the
    /// tracking call is made and not only what the sampler answers.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_subscribers_every_question_answers_the_default_of_the_setting(bool trackNonCritical)
    {
        using var rig = new AnalyticsRig(b => b.TrackNonCritical = trackNonCritical).Started();

        Assert.Equal(trackNonCritical, rig.Sampler.DefaultTrackNonCritical);
        Assert.Equal(trackNonCritical, rig.Sampler.ShouldTrackCount("games", []));
        Assert.Equal(trackNonCritical, rig.Sampler.ShouldTrackFrameTime(GamePhase.InGame, ""));
        rig.Service.OnLevelUp("2");
        Assert.Equal(trackNonCritical, rig.Calls.Any(c => c.Api == "level"));
    }

    /// <summary>
    /// Every question starts again from the default. For "keep" the first subscriber sees true and
    /// sets false, then the second sees that false and sets true; for "drop" the second leaves it
    /// false. Hence the seen values true, false, true, false.
    /// </summary>
    [Fact]
    public void Each_subscriber_sees_the_answer_the_one_before_left_and_the_last_one_decides()
    {
        var sampler = new AnalyticsSampler(true);
        var seen = new List<bool>();
        sampler.Count += (_, q) =>
        {
            seen.Add(q.Tracked);
            q.Tracked = false;
        };
        sampler.Count += (_, q) =>
        {
            seen.Add(q.Tracked);
            q.Tracked = q.Counter == "keep";
        };

        Assert.True(sampler.ShouldTrackCount("keep", []));
        Assert.False(sampler.ShouldTrackCount("drop", []));
        Assert.Equal([true, false, true, false], seen);
    }

    /// <summary>
    /// A veto is not a failure: both calls return true and both reach the hook, but only "basics"
    /// is counted.
    /// </summary>
    [Fact]
    public void A_veto_skips_only_the_tracking_call_the_hook_still_comes_and_the_operation_succeeds()
    {
        using var rig = new AnalyticsRig().Started();
        rig.Sampler.TutorialCompleted += (_, q) => q.Tracked = q.TutorialName != "secret";
        var hooked = new List<string?>();
        rig.Hooks.TutorialCompleted += (_, e) => hooked.Add(e.TutorialName);

        Assert.True(rig.Service.OnTutorialCompleted("secret"));
        Assert.True(rig.Service.OnTutorialCompleted("basics"));

        Assert.Equal(["basics"], rig.Track.Counts("game_actions").Select(c => c.Kingdom));
        Assert.Equal(["secret", "basics"], hooked);
    }

    /// <summary>
    /// The operation catches the exception and returns false, and because the sampler is asked
    /// before the hook is raised, the LevelUp hook is never reached. Asked directly, the sampler
    /// lets the exception through to the caller.
    /// </summary>
    [Fact]
    public void A_subscribers_exception_fails_the_asking_operation()
    {
        using var rig = new AnalyticsRig().Started();
        rig.Sampler.LevelUp += (_, _) => throw new InvalidOperationException("sampler fails");
        rig.Sampler.TrackFrameTime += (_, _) => throw new InvalidOperationException("sampler fails");
        var hooked = 0;
        rig.Hooks.LevelUp += (_, _) => hooked++;

        Assert.False(rig.Service.OnLevelUp("2"));
        Assert.False(rig.Service.DoTrackFrameTime(16));
        Assert.Equal(0, hooked);
        Assert.Throws<InvalidOperationException>(() => rig.Sampler.ShouldTrackLevelUp());
    }

    /// <summary>
    /// The default is false and the subscriber would answer true, so a false here can only come
    /// from the default.
    /// </summary>
    [Fact]
    public void After_disposal_the_sampler_answers_the_default_without_asking_anyone()
    {
        using var log = new PreconditionLog();
        var sampler = new AnalyticsSampler(false);
        var asked = 0;
        sampler.PushNotification += (_, q) =>
        {
            asked++;
            q.Tracked = true;
        };
        sampler.Dispose();

        Assert.False(sampler.ShouldTrackPushNotification());
        Assert.Equal(0, asked);
        Assert.Equal(["AnalyticsSampler was already disposed when calling ShouldTrackPushNotification()"], log.Messages);
    }

    /// <summary>
    /// Null and empty user data are treated alike: null is stored as empty text, and neither adds a
    /// dash to the phase name. The state can be used before the service is started.
    /// </summary>
    [Fact]
    public void The_shared_state_keeps_user_data_as_text_and_names_phases_with_it()
    {
        using var rig = new AnalyticsRig();
        rig.Service.SetUserData(null);

        Assert.Equal("", rig.State.CurrentUserData);
        Assert.Equal("InLoading", SharedState.GetCurrentGamePhase(GamePhase.InLoading, ""));
        Assert.Equal("InCoreLoop", SharedState.GetCurrentGamePhase(GamePhase.InCoreLoop, null));
        Assert.Equal("InCoreLoop-level 3", SharedState.GetCurrentGamePhase(GamePhase.InCoreLoop, "level 3"));
    }

    [Fact]
    public void The_shared_state_caches_device_values_once_but_reads_the_memory_in_use_each_time()
    {
        using var rig = new AnalyticsRig();
        // Each read adds 50, so two reads give 150 and 200; a cached value would give the same
        // number twice.
        var memory = 100.0;
        // The carrier's answer is replaced after the rig was built, yet the filled builder still
        // holds the earlier "Carrier", which shows that the value had already been cached.
        rig.Device.Answer("CurrentMemoryMB", () => memory += 50).Answer("CarrierName", "Other carrier");
        var first = new Quorvel.Metrics.Analytics.Adapters.LogPerformanceBuilder();
        var second = new Quorvel.Metrics.Analytics.Adapters.LogPerformanceBuilder();

        rig.State.FillBuilder(first);
        rig.State.FillBuilder(second);

        Assert.Equal((150.0, 200.0), (first.MemoryUsageMB, second.MemoryUsageMB));
        Assert.Equal(("Carrier", ClientId.AndroidPhone, AnalyticsRig.AppVersion, "InGame"), (second.CarrierName, second.ClientId, second.AppVersion, second.GamePhase));
    }
}
