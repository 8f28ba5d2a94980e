/*
 * Each test builds trackers through the rig, scripts the answers of a toggle adapter, and counts
 * the Initialize calls on the wrapper to see whether the strategies started. Time moves only
 * through rig.Advance, so retries can be checked to the millisecond. Trackers of one rig share its
 * preferences unless a test passes its own, which is how several runs of a game, or several
 * separate trackers, are played. Where trackers share an adapter, the number of its requests shows
 * whether they also shared the request.
 */
using Kit.Tests.Core;
using Kit.Tests.Metrics.UserAcquisition.Support;
using Quorvel.Core.JsonUtil;
using Quorvel.Metrics.UserAcquisition;
using Quorvel.Metrics.UserAcquisition.Engine;

namespace Kit.Tests.Metrics.UserAcquisition;

/// <summary>
/// The tracker's start gate and its provider toggle: the session, the game's enable and the toggle in any
/// order, one start, the retries on a manual clock, and what is stored. The toggle request in flight is
/// shared by the process, so these tests run alone.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TrackerStartTests : IDisposable
{
    private readonly AttributionRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Lists all six orders of the three conditions.
    /// </summary>
    public static TheoryData<string[]> GateOrders() =>
    [
        ["ready", "enable", "toggle"],
        ["ready", "toggle", "enable"],
        ["enable", "ready", "toggle"],
        ["enable", "toggle", "ready"],
        ["toggle", "ready", "enable"],
        ["toggle", "enable", "ready"],
    ];

    /// <summary>
    /// A start shows up as an Initialize call on the wrapper, so this count tells zero, one and
    /// repeated starts apart.
    /// </summary>
    private static int Starts(RecordingWrapper wrapper) => wrapper.Calls.Count(call => call == "Initialize");

    [Theory]
    [MemberData(nameof(GateOrders))]
    public void The_strategies_start_once_after_the_session_the_enable_and_the_toggle_in_any_order(string[] order)
    {
        // Hold keeps a request open until Answer is called, so the toggle can be placed at any
        // point of the order.
        var adapter = new ScriptedToggleAdapter { Hold = true };
        var (tracker, wrapper, _) = rig.Make(adapter);

        foreach (var (step, index) in order.Select((step, index) => (step, index)))
        {
            // Runs before each step, so it proves that none, one or two of the three conditions
            // are not enough.
            Assert.Equal(0, Starts(wrapper));
            switch (step)
            {
                case "ready":
                    tracker.StartTrackingSession();
                    break;
                case "enable":
                    tracker.Enable();
                    break;
                default:
                    // The toggle answers the request in flight, or answers at once once it is asked.
                    if (adapter.IsWaiting) adapter.Answer(ScriptedToggleAdapter.Success(("appsflyer_enabled", "True")));
                    else adapter.Hold = false;
                    break;
            }
        }

        Assert.Equal(1, Starts(wrapper));
        tracker.StartTrackingSession();
        tracker.Enable();
        // Repeating the session and the enable adds neither a second start nor a second request.
        Assert.Equal((1, 1), (Starts(wrapper), adapter.Requests));
        Assert.False(UATracker.IsMMPToggleConfigRequestInFlight);
    }

    [Fact]
    public void A_session_without_the_game_s_enable_never_starts_and_early_events_wait_in_the_strategy()
    {
        var (tracker, wrapper, strategy) = rig.Make(null);
        // A stored version that differs from the running one makes the start report af_update, the
        // last name in the list below.
        rig.Preferences.SetString(UATracker.BundleVersionKey, "3.0.0");

        tracker.StartTrackingSession();
        // The tracker answers true although nothing reaches the library yet: the strategy has
        // taken the event into its queue.
        Assert.True(tracker.TrackCustomEvent("GameStarted", null));
        Assert.True(tracker.TrackCustomEvent("GameWon_1", null));
        Assert.Empty(wrapper.AppsFlyerEvents);
        Assert.Equal(2, strategy.QueuedEventCount);
        tracker.Enable();

        // The queued events leave first and in their own order, ahead of the events that the start
        // adds.
        Assert.Equal(["GameStarted", "GameWon_1", "af_dau", "appsflyer_device_tracking", "af_app_open", "af_update"], wrapper.AppsFlyerEvents);
        Assert.Equal(new Dictionary<string, string?> { ["UASDKVersion"] = "2023.3.2" }, wrapper.ValuesOf("af_app_open"));
    }

    [Fact]
    public void A_disable_after_the_start_stops_the_events_and_an_enable_resumes_without_starting_again()
    {
        var (tracker, wrapper, _) = rig.Make(null);
        tracker.StartTrackingSession();
        tracker.Enable();

        tracker.Disable();
        // A strategy that is off no longer knows any event, so it is skipped and the answer stays true.
        Assert.True(tracker.TrackCustomEvent("while off", null));
        Assert.False(tracker.HasEventDefinition("while off"));
        tracker.Enable();
        Assert.True(tracker.TrackCustomEvent("after", null));

        Assert.Equal(1, Starts(wrapper));
        // An event tracked while disabled is dropped and not queued: it does not appear after the
        // second enable, unlike events tracked before the start.
        Assert.DoesNotContain("while off", wrapper.AppsFlyerEvents);
        Assert.Equal("after", wrapper.AppsFlyerEvents.Last());
    }

    [Fact]
    public void The_first_run_stores_the_bundle_version_and_a_later_run_with_another_reports_the_update_once()
    {
        // The three trackers share the rig's preferences and so act as three runs in a row. The
        // first finds no version and stores 1.0, the second finds the same 1.0, and the third
        // finds 1.0 while running 1.1, reports one update and stores 1.1.
        var first = rig.Make(null, AttributionRig.DefaultSettings("1.0"));
        first.Tracker.StartTrackingSession();
        first.Tracker.Enable();
        var same = rig.Make(null, AttributionRig.DefaultSettings("1.0"));
        same.Tracker.StartTrackingSession();
        same.Tracker.Enable();
        var updated = rig.Make(null, AttributionRig.DefaultSettings("1.1"));
        updated.Tracker.StartTrackingSession();
        updated.Tracker.Enable();

        Assert.DoesNotContain("af_update", first.Wrapper.AppsFlyerEvents);
        Assert.DoesNotContain("af_update", same.Wrapper.AppsFlyerEvents);
        Assert.Single(updated.Wrapper.AppsFlyerEvents, name => name == "af_update");
        Assert.Equal("1.1", rig.Preferences.GetString(UATracker.BundleVersionKey));
    }

    [Fact]
    public void A_failing_toggle_is_asked_four_times_with_waits_of_one_two_and_four_seconds_then_the_defaults_start()
    {
        // The single scripted failure is given to every request, so no try succeeds.
        var adapter = new ScriptedToggleAdapter().Then(ScriptedToggleAdapter.Failure());
        var (tracker, wrapper, _) = rig.Make(adapter);
        tracker.StartTrackingSession();
        tracker.Enable();

        var requestsAt = new List<int> { adapter.Requests };
        // Each wait is tested just before its end and at its end. After the first request, 0.999
        // seconds still gives 1 and 0.001 more gives 2; the waits of two and four seconds lead to
        // 3 and 4 in the same way. The last 60 seconds show that no fifth request follows.
        foreach (var wait in new[] { 0.999, 0.001, 1.999, 0.001, 3.999, 0.001, 60 })
        {
            rig.Advance(wait);
            requestsAt.Add(adapter.Requests);
        }

        Assert.Equal([1, 1, 2, 2, 3, 3, 4, 4], requestsAt);
        // Running out of tries does not block the game: the strategy starts on the defaults, and
        // the failed result is not stored.
        Assert.Equal(1, Starts(wrapper));
        Assert.False(tracker.LastToggleResult!.IsSuccessful);
        Assert.False(rig.Preferences.HasKey(UATracker.MMPToggleConfigKey));
    }

    [Fact]
    public void A_toggle_that_answers_on_the_third_try_is_stored_and_saved()
    {
        var adapter = new ScriptedToggleAdapter().Then(
            ScriptedToggleAdapter.Failure(), ScriptedToggleAdapter.Failure(), ScriptedToggleAdapter.Success(("appsflyer_enabled", "True"), ("adjust_enabled", "False")));
        var (tracker, wrapper, _) = rig.Make(adapter);
        tracker.Enable();
        tracker.StartTrackingSession();

        // The first request goes out at once and the second after one second, and both fail. The
        // third follows two seconds later and succeeds, so the start happens only after the second
        // Advance.
        rig.Advance(1);
        Assert.Equal(0, Starts(wrapper));
        rig.Advance(2);

        Assert.Equal((3, 1), (adapter.Requests, Starts(wrapper)));
        Assert.Equal("{\"appsflyer_enabled\":\"True\",\"adjust_enabled\":\"False\"}", rig.Preferences.GetString(UATracker.MMPToggleConfigKey));
        // The stored text must also be saved, and one save is enough for the whole start.
        Assert.Equal(1, rig.Preferences.Saves);
    }

    [Fact]
    public void The_waits_grow_by_the_multiplier_up_to_the_cap()
    {
        var adapter = new ScriptedToggleAdapter().Then(ScriptedToggleAdapter.Failure());
        // The first wait is 40 seconds. The next would grow beyond a minute, so the cap cuts it to
        // 60.
        var settings = new UATrackerSettings.Builder
        {
            GameBundleVersion = "1",
            MMPToggleConfigRetryInitialDelay = TimeSpan.FromSeconds(40),
            MMPToggleConfigMaxRetryDelay = TimeSpan.FromMinutes(1),
        }.Build();
        var (tracker, _, _) = rig.Make(adapter, settings);
        tracker.Enable();
        tracker.StartTrackingSession();

        var requestsAt = new List<int>();
        // The second request comes at 40 seconds. After that, 59.9 seconds are not enough and 0.1
        // more brings the third, and the same again brings the fourth, so the wait stays at the
        // cap.
        foreach (var wait in new[] { 40.0, 59.9, 0.1, 59.9, 0.1 })
        {
            rig.Advance(wait);
            requestsAt.Add(adapter.Requests);
        }

        Assert.Equal([2, 2, 3, 3, 4], requestsAt);
    }

    [Fact]
    public void With_the_plain_settings_there_is_exactly_one_request()
    {
        var adapter = new ScriptedToggleAdapter().Then(ScriptedToggleAdapter.Failure());
        // Settings made without the builder allow no retry, so the first failure leads straight to
        // the start on the defaults.
        var (tracker, wrapper, _) = rig.Make(adapter, new UATrackerSettings());
        tracker.Enable();
        tracker.StartTrackingSession();
        rig.Advance(120);

        Assert.Equal((1, 1), (adapter.Requests, Starts(wrapper)));
    }

    [Fact]
    public void An_adapter_that_throws_or_faults_is_retried_and_its_failure_names_the_exception()
    {
        // The two ways to fail differ: the first throws before any task exists, the second returns
        // a task that has faulted. Both must count as a failed try.
        var adapter = new ScriptedToggleAdapter().Then(
            () => throw new InvalidOperationException("boom"),
            () => Task.FromException<MMPToggleConfigResult>(new TimeoutException("late")));
        var (tracker, _, _) = rig.Make(adapter, new UATrackerSettings.Builder { MMPToggleConfigMaxRetries = 1 }.Build());
        tracker.Enable();
        tracker.StartTrackingSession();
        var first = adapter.Requests;

        rig.Advance(1);

        Assert.Equal((1, 2), (first, adapter.Requests));
        var failure = tracker.LastToggleResult!;
        // The result kept is that of the last try, so it names "late" and not "boom".
        Assert.Equal("UATracker.RequestMMPToggleConfigAsync exception late", failure.ErrorInfo!.Message);
        Assert.IsType<TimeoutException>(failure.ErrorInfo.Exception);
    }

    [Theory]
    [InlineData("False")]
    [InlineData("FALSE")]
    [InlineData("false")]
    public void A_toggle_that_says_false_in_any_case_removes_the_strategy_before_its_session(string value)
    {
        var adapter = new ScriptedToggleAdapter().Then(ScriptedToggleAdapter.Success(("appsflyer_enabled", value)));
        var (tracker, wrapper, strategy) = rig.Make(adapter);
        // Queues an event before the answer is known, so that the removal has something to
        // discard.
        tracker.TrackCustomEvent("early", null);

        tracker.Enable();
        tracker.StartTrackingSession();

        Assert.Empty(tracker.Strategies);
        Assert.Equal(0, strategy.QueuedEventCount);
        // With its only strategy removed, the tracker still accepts events, but none of them
        // reaches the wrapper.
        Assert.True(tracker.TrackCustomEvent("GameStarted", null));
        Assert.Empty(wrapper.Calls);
    }

    /// <summary>
    /// Only the text False turns the strategy off. A JSON boolean false, an array, text that is not
    /// JSON and a broken escape all leave the defaults in force, and these start it.
    /// </summary>
    [Theory]
    [InlineData("{\"appsflyer_enabled\":\"False\"}", false)]
    [InlineData("{\"appsflyer_enabled\":\"TRUE\",\"other\":\"x\"}", true)]
    [InlineData("{\"appsflyer_enabled\":false}", true)]
    [InlineData("[\"appsflyer_enabled\",\"False\"]", true)]
    [InlineData("not json", true)]
    [InlineData("{\"appsflyer_enabled\":\"\\u12G4\"}", true)]
    public void A_failed_toggle_uses_the_stored_one_over_the_defaults(string stored, bool starts)
    {
        rig.Preferences.SetString(UATracker.MMPToggleConfigKey, stored);
        var adapter = new ScriptedToggleAdapter().Then(ScriptedToggleAdapter.Failure());
        var (tracker, wrapper, _) = rig.Make(adapter, new UATrackerSettings());

        tracker.Enable();
        tracker.StartTrackingSession();

        Assert.Equal(starts ? 1 : 0, Starts(wrapper));
        // The stored text stays untouched, even where it could not be used.
        Assert.Equal(stored, rig.Preferences.GetString(UATracker.MMPToggleConfigKey));
    }

    [Fact]
    public void A_stored_toggle_laid_over_the_defaults_leaves_the_shared_defaults_as_they_were()
    {
        // The stored toggle both changes a default and adds a key, so either kind of write into
        // the shared dictionary would show below.
        rig.Preferences.SetString(UATracker.MMPToggleConfigKey, "{\"appsflyer_enabled\":\"False\",\"extra\":\"1\"}");
        var (tracker, _, _) = rig.Make(new ScriptedToggleAdapter().Then(ScriptedToggleAdapter.Failure()), new UATrackerSettings());
        tracker.Enable();
        tracker.StartTrackingSession();

        // This tracker gets empty preferences, so it depends on the shared defaults alone and
        // would not start if the first one had changed them.
        var (second, secondWrapper, _) = rig.Make(new ScriptedToggleAdapter().Then(ScriptedToggleAdapter.Failure()), new UATrackerSettings(), new CountingPreferences());
        second.Enable();
        second.StartTrackingSession();

        Assert.Equal(
            new Dictionary<string, string?> { ["adjust_enabled"] = "True", ["appsflyer_enabled"] = "True" },
            MMPToggleConfigResult.defaultMMPToggleConfig);
        // The default result exposes the very same dictionary, so a write through either name
        // would change both.
        Assert.Same(MMPToggleConfigResult.defaultMMPToggleConfig, MMPToggleConfigResult.defaultMMPToggleConfigResult.Response);
        Assert.Equal(1, Starts(secondWrapper));
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("False", false)]
    public void A_second_tracker_waits_for_the_request_in_flight_and_uses_its_answer(string enabled, bool starts)
    {
        var adapter = new ScriptedToggleAdapter { Hold = true };
        var first = rig.Make(adapter);
        // Sharing the adapter but not the preferences means that the second tracker cannot take
        // the answer from what the first one stored.
        var second = rig.Make(adapter, preferences: new CountingPreferences());
        first.Tracker.Enable();
        first.Tracker.StartTrackingSession();
        second.Tracker.Enable();
        second.Tracker.StartTrackingSession();
        Assert.True(UATracker.IsMMPToggleConfigRequestInFlight);

        adapter.Answer(ScriptedToggleAdapter.Success(("appsflyer_enabled", enabled)));

        // One request served both trackers: they both start on True, and both stay unstarted on
        // False.
        Assert.Equal(1, adapter.Requests);
        Assert.Equal((starts ? 1 : 0, starts ? 1 : 0), (Starts(first.Wrapper), Starts(second.Wrapper)));
        Assert.Equal(starts ? 1 : 0, second.Tracker.Strategies.Count);
        Assert.False(UATracker.IsMMPToggleConfigRequestInFlight);
    }

    [Fact]
    public void A_second_tracker_after_a_failed_shared_request_falls_back_to_its_own_stored_toggle()
    {
        var adapter = new ScriptedToggleAdapter { Hold = true };
        var stored = new CountingPreferences();
        stored.SetString(UATracker.MMPToggleConfigKey, Json.Serialize(new Dictionary<string, object?> { ["appsflyer_enabled"] = "False" }));
        // With plain settings the single failure ends the shared request at once, and each tracker
        // then falls back by itself. The first has nothing stored and starts on the defaults,
        // while the second finds its stored False and does not start.
        var first = rig.Make(adapter, new UATrackerSettings());
        var second = rig.Make(adapter, new UATrackerSettings(), stored);
        first.Tracker.Enable();
        first.Tracker.StartTrackingSession();
        second.Tracker.Enable();
        second.Tracker.StartTrackingSession();

        adapter.Answer(ScriptedToggleAdapter.Failure());

        Assert.Equal((1, 0), (Starts(first.Wrapper), Starts(second.Wrapper)));
    }

    [Fact]
    public void A_tracker_disposed_while_its_toggle_is_retried_asks_no_more_and_stores_and_starts_nothing()
    {
        var adapter = new ScriptedToggleAdapter().Then(ScriptedToggleAdapter.Failure());
        var (tracker, wrapper, strategy) = rig.Make(adapter);
        tracker.StartTrackingSession();
        tracker.Enable();
        Assert.Equal(1, adapter.Requests);

        tracker.Dispose();
        // These steps reach past each time at which a retry would have been due.
        foreach (var wait in new[] { 1.0, 2, 4, 60 })
        {
            rig.Advance(wait);
        }

        Assert.Equal(1, adapter.Requests);
        Assert.Equal(0, Starts(wrapper));
        // Disposal also detaches the tracker from its strategy's callback.
        Assert.Null(strategy.OnTrackEventStarted);
        Assert.False(rig.Preferences.HasKey(UATracker.MMPToggleConfigKey));
        Assert.False(rig.Preferences.HasKey(UATracker.BundleVersionKey));
        // The flag is shared by the process, so an abandoned request must clear it or a later
        // tracker would wait for an answer that never comes.
        Assert.False(UATracker.IsMMPToggleConfigRequestInFlight);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_late_toggle_answer_serves_the_trackers_still_waiting_and_nothing_of_a_disposed_one(bool askerDisposed)
    {
        var adapter = new ScriptedToggleAdapter { Hold = true };
        var asker = rig.Make(adapter);
        var waiter = rig.Make(adapter, preferences: new CountingPreferences());
        // The order matters: the asker goes first and so owns the request, and the waiter joins
        // it.
        foreach (var tracker in new[] { asker.Tracker, waiter.Tracker })
        {
            tracker.Enable();
            tracker.StartTrackingSession();
        }

        var (disposed, served) = askerDisposed ? (asker, waiter) : (waiter, asker);
        disposed.Tracker.Dispose();
        adapter.Answer(ScriptedToggleAdapter.Success(("appsflyer_enabled", "True")));

        Assert.Equal(1, adapter.Requests);
        Assert.Equal((0, 1), (Starts(disposed.Wrapper), Starts(served.Wrapper)));
        Assert.Null(disposed.Strategy.OnTrackEventStarted);
        // A disposed tracker does not even record the late answer, whether or not the request was
        // its own.
        Assert.Null(disposed.Tracker.LastToggleResult);
        Assert.True(served.Tracker.LastToggleResult!.IsSuccessful);
        Assert.False(UATracker.IsMMPToggleConfigRequestInFlight);
    }

    /// <summary>
    /// The asker fails its first request and is disposed; the shared request goes on while one of its waiters
    /// lives, one request at a time however many wait, and stops once none does.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(1, 2, 1)]
    [InlineData(2, 1, 0)]
    public void A_disposed_asker_s_request_goes_on_while_a_living_tracker_waits_on_it(int waitersDisposed, int requests, int started)
    {
        // The asker's own request uses up the failure, so the next request, if there is one,
        // succeeds.
        var adapter = new ScriptedToggleAdapter().Then(ScriptedToggleAdapter.Failure(), ScriptedToggleAdapter.Success(("appsflyer_enabled", "True")));
        var asker = rig.Make(adapter);
        asker.Tracker.Enable();
        asker.Tracker.StartTrackingSession();
        // The waiters join while the asker is between tries, and their own preferences keep their
        // results apart from the asker's.
        var waiters = Enumerable.Range(0, 2).Select(_ => rig.Make(adapter, preferences: new CountingPreferences())).ToList();
        foreach (var waiter in waiters)
        {
            waiter.Tracker.Enable();
            waiter.Tracker.StartTrackingSession();
        }

        asker.Tracker.Dispose();
        foreach (var waiter in waiters.Take(waitersDisposed))
        {
            waiter.Tracker.Dispose();
        }

        // With a waiter alive, the retry after one second succeeds, which makes two requests and
        // starts each living waiter. With both waiters disposed, the count stays at one.
        foreach (var wait in new[] { 1.0, 2, 4, 60 })
        {
            rig.Advance(wait);
        }

        Assert.Equal(requests, adapter.Requests);
        Assert.Equal(started, waiters.Sum(waiter => Starts(waiter.Wrapper)));
        Assert.All(waiters.Skip(waitersDisposed), waiter => Assert.True(waiter.Tracker.LastToggleResult!.IsSuccessful));
        Assert.Equal(0, Starts(asker.Wrapper));
        Assert.Null(asker.Tracker.LastToggleResult);
        // The rig's preferences belong to the asker, so nothing may be stored there once it is
        // disposed.
        Assert.False(rig.Preferences.HasKey(UATracker.MMPToggleConfigKey));
        Assert.False(UATracker.IsMMPToggleConfigRequestInFlight);
    }

    [Fact]
    public void A_tracker_disposed_before_the_start_never_starts()
    {
        var (tracker, wrapper, _) = rig.Make(null);
        tracker.Dispose();

        // Calls after disposal do nothing and do not throw.
        tracker.StartTrackingSession();
        tracker.Enable();

        Assert.Empty(wrapper.Calls);
        Assert.False(tracker.IsStarted);
    }
}
