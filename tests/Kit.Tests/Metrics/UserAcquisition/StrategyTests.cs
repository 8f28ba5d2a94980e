/*
 * Exercises the attribution strategy with a recording wrapper, a fake tracking service and a
 * settable device in place of the real ones. Events tracked before StartTrackingSession wait in a
 * queue; the start sets the customer id and custom data, initializes the library, replays the
 * queue and then sends a daily and a device event. Later events go straight to the wrapper, whose
 * lists the tests read. Test data on the doubles and settings must therefore be changed before the
 * start to show in what it sends.
 */
using System.Globalization;
using Kit.Tests.Metrics.UserAcquisition.Support;
using Platform.Hosting;
using Quorvel.Drak.Services.Track;
using Quorvel.Metrics.UserAcquisition;

namespace Kit.Tests.Metrics.UserAcquisition;

/// <summary>The attribution strategy over the test double of the library wrapper.</summary>
public sealed class StrategyTests
{
    private readonly RecordingWrapper wrapper = new();
    private readonly FakeTrackFacade facade = new();
    private readonly AttributionDevice device = new();
    /// <summary>
    /// Kept in a field because the strategy works on this same instance: tests change it before a
    /// start, and read back what a start wrote into it.
    /// </summary>
    private readonly AppsFlyerSettings settings = new AppsFlyerSettings.Builder("dev-key-123", "", false, 500, false)
    {
        QuorvelGameId = "tavrin-test",
        GameBundleVersion = "3.1.0",
    }.Build();

    private AppsFlyerTrackerStrategy Strategy() => new(facade, device, settings, wrapper);

    /// <summary>
    /// An array of pairs, not a dictionary, so that a test can pass repeated keys and a chosen
    /// order.
    /// </summary>
    private static KeyValuePair<string, string?>[] Pairs(params (string Key, string? Value)[] pairs) =>
        pairs.Select(pair => new KeyValuePair<string, string?>(pair.Key, pair.Value)).ToArray();

    [Fact]
    public void The_queue_takes_one_event_past_its_bound_and_replays_all_in_arrival_order_before_the_daily_and_device_events()
    {
        var strategy = Strategy();

        // ToList runs the query once, here. Left lazy, each later use of the answers would track
        // the events again.
        var answers = Enumerable.Range(0, 502).Select(i => strategy.TrackEvent("GameWon_" + i, null, 0, null, null)).ToList();

        // Indexes 0 to 500 are accepted, which makes 501 events; the 502nd, at index 501, is
        // refused.
        Assert.All(answers.Take(501), Assert.True);
        Assert.False(answers[501]);
        Assert.Empty(wrapper.AppsFlyerEvents);
        Assert.True(strategy.StartTrackingSession());
        Assert.Equal(
            [.. Enumerable.Range(0, 501).Select(i => "GameWon_" + i), "af_dau", "appsflyer_device_tracking"],
            wrapper.AppsFlyerEvents);
        Assert.Equal(0, strategy.QueuedEventCount);
    }

    [Fact]
    public void The_library_starts_with_the_customer_id_and_custom_data_already_set_and_each_event_sets_them_afresh()
    {
        var strategy = Strategy();
        // Tracked before the start, so that the expected list shows a replayed event following
        // Initialize.
        strategy.TrackEvent("GameStarted", null, 0, null, null);

        strategy.StartTrackingSession();

        // The customer id and the first custom data come before Initialize, so the library has
        // them from its first moment. The custom data is then set again ahead of each event, since
        // each send needs its own dedup id.
        Assert.Equal(
            [
                "CreateAppsFlyerHostObject", "SetCustomerUserId " + FakeTrackFacade.ValidYelmid, "SetAdditionalCustomData", "Initialize",
                "SetAdditionalCustomData", "TrackEvent GameStarted",
                "SetAdditionalCustomData", "TrackEvent af_dau",
                "SetAdditionalCustomData", "TrackEvent appsflyer_device_tracking",
            ],
            wrapper.Calls);
        Assert.True(wrapper.TestAppsFlyerAwake);
        Assert.True(wrapper.TestAppsFlyerStarted);
        Assert.Same(settings, wrapper.TestAppsFlyerSettings);
        Assert.Equal(FakeTrackFacade.ValidYelmid, wrapper.AppsFlyerCUID);
        Assert.True(strategy.IsTrackingStarted);
    }

    [Fact]
    public void A_second_start_keeps_the_first_session()
    {
        var strategy = Strategy();
        strategy.StartTrackingSession();
        // The count after the first start is the baseline: a second start that repeated any step,
        // even just the daily event, would raise it.
        var calls = wrapper.Calls.Count;

        Assert.True(strategy.StartTrackingSession());
        Assert.Equal(calls, wrapper.Calls.Count);
    }

    [Fact]
    public void An_account_id_outside_the_ranges_gives_no_customer_id_and_no_yelmid_but_the_session_starts()
    {
        facade.Yelmid = "50000000000";
        var strategy = Strategy();

        // A direct start tolerates the unusable account id: the session runs, no customer id is
        // set, and the yelmid entry reads as null.
        Assert.True(strategy.StartTrackingSession());

        Assert.Null(wrapper.AppsFlyerCUID);
        Assert.Null(wrapper.CustomDataOf("af_dau")["yelmid"]);
        Assert.Null(strategy.GetCurrentYELMID());
    }

    [Fact]
    public void Without_a_developer_key_the_session_never_starts_and_events_keep_queueing()
    {
        settings.DevKey = "";
        var strategy = Strategy();

        Assert.False(strategy.StartTrackingSession());
        // The failed start does not turn the strategy off. The event is accepted and stays in the
        // queue, and the wrapper is not called at all.
        Assert.True(strategy.TrackEvent("GameStarted", null, 0, null, null));

        Assert.Empty(wrapper.Calls);
        Assert.Equal(1, strategy.QueuedEventCount);
    }

    /// <summary>
    /// The last rows guard the exact match: "appopen" differs from "AppOpen" by case alone and
    /// passes through unchanged, and so does "AppsFlyerDeviceTracking".
    /// </summary>
    [Theory]
    [InlineData("AppOpen", "af_app_open")]
    [InlineData("Registration", "af_complete_registration")]
    [InlineData("FTUEComplete", "af_ftue_complete")]
    [InlineData("GameUpdated", "af_update")]
    [InlineData("Purchase", "af_purchase")]
    [InlineData("PurchaseFailed", "af_purchase_failed")]
    [InlineData("PurchaseUnknown", "af_purchase_unknown")]
    [InlineData("PurchaseNotVerified", "af_purchase_not_verified")]
    [InlineData("Login", "af_login")]
    [InlineData("DAU", "af_dau")]
    [InlineData("TutorialComplete", "af_tutorial_completion")]
    [InlineData("LeveledUp", "af_level_achieved")]
    [InlineData("GameStarted", "GameStarted")]
    [InlineData("GameCompleted", "GameCompleted")]
    [InlineData("ad_monetization", "ad_monetization")]
    [InlineData("GameWon_25", "GameWon_25")]
    [InlineData("appopen", "appopen")]
    [InlineData("AppsFlyerDeviceTracking", "AppsFlyerDeviceTracking")]
    public void Event_names_map_by_exact_match_and_others_pass_unchanged(string name, string libraryName)
    {
        var strategy = Strategy();
        strategy.StartTrackingSession();

        strategy.TrackEvent(name, "EUR", 1.5, null, null);

        // The start has already sent its two events, so the one under test is the last.
        Assert.Equal(libraryName, wrapper.AppsFlyerEvents.Last());
    }

    [Theory]
    [InlineData("registrar", "af_registration_method")]
    [InlineData("newLevel", "af_level")]
    [InlineData("tutorialIdentifier", "af_tutorial_id")]
    [InlineData("Registrar", "Registrar")]
    [InlineData("key0", "key0")]
    public void Parameter_names_map_by_exact_match(string key, string libraryKey)
    {
        var strategy = Strategy();
        strategy.StartTrackingSession();

        strategy.TrackEvent("e", null, 0, null, Pairs((key, "v")));

        // Comparing the whole dictionary also proves that a renamed key does not stay behind under
        // its old name.
        Assert.Equal(new Dictionary<string, string?> { [libraryKey] = "v" }, wrapper.ValuesOf("e"));
    }

    [Fact]
    public void A_repeated_key_keeps_its_last_value_and_a_renamed_key_replaces_the_entry_it_lands_on()
    {
        // The second "k" overwrites "1" with "2". Then "newLevel" is renamed to "af_level", which
        // already holds "old", and its "3" takes over that entry, leaving two entries from four
        // pairs.
        var renamed = AppsFlyerTrackerStrategy.ChangeToAppsFlyerParameters(
            Pairs(("af_level", "old"), ("newLevel", "3"), ("k", "1"), ("k", "2")));

        Assert.Equal(new Dictionary<string, string?> { ["af_level"] = "3", ["k"] = "2" }, renamed);
        // No parameters at all gives an empty dictionary, so callers need no null check.
        Assert.Empty(AppsFlyerTrackerStrategy.ChangeToAppsFlyerParameters(null));
    }

    [Fact]
    public void Custom_data_carries_its_keys_in_order_and_a_new_dedup_id_with_every_send()
    {
        var strategy = Strategy();
        strategy.TrackEvent("queued", null, 0, null, null);
        strategy.StartTrackingSession();
        strategy.TrackEvent("later", null, 0, null, null);

        var data = wrapper.CustomDataOf("later");
        Assert.Equal(["yelmid", "app_load_id", "game_id", "ua_sdk", "client_id", "dedup_id", "environment", "player_id"], data.Keys);
        // The dedup id is left out because it differs on each run; it is checked on its own below.
        Assert.Equal(
            [FakeTrackFacade.ValidYelmid, "7001", "tavrin-test", "2023.3.2", "3", "Sandbox", "4242"],
            data.Where(pair => pair.Key != "dedup_id").Select(pair => pair.Value));
        var dedupIds = wrapper.Sent.Select(sent => sent.CustomData["dedup_id"]).ToList();
        // Four sends: the queued event, the daily event, the device event and "later". Replayed
        // events thus get their own ids too.
        Assert.Equal(4, dedupIds.Count);
        Assert.Equal(dedupIds.Count, dedupIds.Distinct().Count());
        Assert.All(dedupIds, id => Assert.True(long.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)));
    }

    [Fact]
    public void Before_the_tracking_service_has_an_app_load_id_the_smallest_number_goes_out_and_a_missing_player_id_is_left_out()
    {
        facade.AppLoadId = long.MinValue;
        facade.PlayerId = null;
        settings.Environment = TrackerEnvironment.Production;

        // Called without a start, so the custom data can be built before any session exists.
        var data = Strategy().GetCustomData();

        // The two missing values are treated differently: the load id still goes out, as the text
        // of long.MinValue, whereas a null player id removes its key.
        Assert.Equal("-9223372036854775808", data["app_load_id"]);
        Assert.Equal("Production", data["environment"]);
        Assert.False(data.ContainsKey("player_id"));
    }

    [Fact]
    public void A_purchase_carries_currency_revenue_and_receipt_and_its_custom_data_the_transaction_other_events_none()
    {
        var strategy = Strategy();
        strategy.StartTrackingSession();

        strategy.TrackEvent("Purchase", "EUR", 4.99, new TransactionInfo("t-77", "r", "s"), Pairs(("sku", "gold")));
        // Has the same currency, amount and a transaction, so the empty values below come from the
        // event's name and not from missing input.
        strategy.TrackEvent("GameStarted", "EUR", 4.99, new TransactionInfo("t-78", "r", "s"), null);

        // The receipt id is the transaction's first argument, "t-77", and the amount is written
        // with a point as "4.99".
        Assert.Equal(
            new Dictionary<string, string?> { ["sku"] = "gold", ["af_currency"] = "EUR", ["af_revenue"] = "4.99", ["af_receipt_id"] = "t-77" },
            wrapper.ValuesOf("af_purchase"));
        Assert.Equal("t-77", wrapper.CustomDataOf("af_purchase")["transaction_id"]);
        Assert.Empty(wrapper.ValuesOf("GameStarted"));
        Assert.False(wrapper.CustomDataOf("GameStarted").ContainsKey("transaction_id"));
    }

    [Fact]
    public void A_purchase_without_its_store_record_is_sent_without_receipt_or_transaction_id()
    {
        var strategy = Strategy();
        strategy.StartTrackingSession();

        Assert.True(strategy.TrackEvent("Purchase", "USD", 2, null, null));

        // The amount 2 becomes "2" with no decimals, and the absent record leaves its keys out
        // instead of sending them empty.
        Assert.Equal(new Dictionary<string, string?> { ["af_currency"] = "USD", ["af_revenue"] = "2" }, wrapper.ValuesOf("af_purchase"));
        Assert.False(wrapper.CustomDataOf("af_purchase").ContainsKey("transaction_id"));
    }

    /// <summary>
    /// "Unknown" counts as missing, and the type follows the id chosen. In the last row both
    /// settable ids are unknown, so the device's default unique id "duid-1" is used.
    /// </summary>
    [Theory]
    [InlineData("g-ad-1", "a-1", "g-ad-1", "gpsadid")]
    [InlineData("Unknown", "a-1", "a-1", "aid")]
    [InlineData("Unknown", "Unknown", "duid-1", "duid")]
    public void The_device_event_names_the_advertising_id_then_the_android_id_then_the_device_id(
        string advertisingId, string androidId, string expectedId, string expectedType)
    {
        device.AdvertisingId = advertisingId;
        device.Android = androidId;

        Strategy().StartTrackingSession();

        // The start also reports the device to the tracking service, separately from the library
        // event, and does so once.
        var sent = Assert.Single(facade.TrackEvents);
        Assert.Equal(YelmTrackAppsflyerDeviceTracking.EventName, sent!.EventName);
        var data = sent.SerializeData();
        // The serialized text is searched for single name and value pairs, so the order of its
        // fields does not matter.
        Assert.Contains("\"value1\":\"" + expectedId + "\"", data, StringComparison.Ordinal);
        Assert.Contains("\"family\":\"" + expectedType + "\"", data, StringComparison.Ordinal);
        Assert.Contains("\"value4\":\"appsFlyerId\"", data, StringComparison.Ordinal);
        Assert.Contains("\"genus\":\"3.1.0\"", data, StringComparison.Ordinal);
        Assert.Contains("\"phylum\":\"Android\"", data, StringComparison.Ordinal);
    }

    [Fact]
    public void The_daily_event_carries_the_current_time_in_seconds()
    {
        // Readings taken on both sides of the start form the range, so the test holds even if the
        // second changes in between.
        var before = Quorvel.Core.Util.TimeUtil.CurrentTimestamp();
        Strategy().StartTrackingSession();
        var after = Quorvel.Core.Util.TimeUtil.CurrentTimestamp();

        var stamp = long.Parse(wrapper.ValuesOf("af_dau")["client_device_ts"]!, CultureInfo.InvariantCulture);
        Assert.InRange(stamp, before, after);
    }

    /// <summary>
    /// Just the word "false", in any case, turns the strategy off; "0", "no" and null leave it on.
    /// </summary>
    [Theory]
    [InlineData("False", false)]
    [InlineData("FALSE", false)]
    [InlineData("false", false)]
    [InlineData("True", true)]
    [InlineData("0", true)]
    [InlineData("no", true)]
    [InlineData(null, true)]
    public void The_toggle_turns_the_strategy_off_only_for_false_in_any_case(string? value, bool enabled)
    {
        // The "adjust_enabled" entry is there to show that a switch under another key has no
        // effect on this strategy.
        var toggle = new Dictionary<string, string?> { ["appsflyer_enabled"] = value, ["adjust_enabled"] = "False" };

        Assert.Equal(enabled, Strategy().IsEnabled(toggle));
        Assert.True(Strategy().IsEnabled(new Dictionary<string, string?>()));
    }

    [Fact]
    public void Disabling_before_the_start_drops_the_queue_and_refuses_events_until_enabled_again()
    {
        var strategy = Strategy();
        strategy.TrackEvent("early", null, 0, null, null);

        strategy.Disable();
        Assert.False(strategy.TrackEvent("while off", null, 0, null, null));
        Assert.False(strategy.HasCustomEventDefinition("x"));
        Assert.Null(strategy.GetCurrentYELMID());
        // Enable starts the session itself; no StartTrackingSession call is needed after it.
        strategy.Enable();

        Assert.True(strategy.IsTrackingStarted);
        // "early" is absent because Disable emptied the queue, and "while off" because it was
        // refused and not stored.
        Assert.Equal(["af_dau", "appsflyer_device_tracking"], wrapper.AppsFlyerEvents);
    }

    [Fact]
    public void Enabling_again_without_a_valid_account_id_does_not_start_the_session()
    {
        facade.Yelmid = null;
        var strategy = Strategy();
        strategy.Disable();

        strategy.Enable();

        // Enable insists on a valid account id, unlike a direct StartTrackingSession. The strategy
        // is on again all the same, so the next event is accepted and queued.
        Assert.False(strategy.IsTrackingStarted);
        Assert.True(strategy.TrackEvent("queued again", null, 0, null, null));
    }

    [Fact]
    public void Absent_names_are_refused_and_every_other_name_counts_as_defined()
    {
        var strategy = Strategy();

        // Null is the refused name. Since unmapped names are sent unchanged, any text counts as a
        // defined event.
        Assert.False(strategy.TrackEvent(null, null, 0, null, null));
        Assert.False(strategy.HasCustomEventDefinition(null));
        Assert.True(strategy.HasCustomEventDefinition("anything at all"));
    }

    [Fact]
    public void Disposing_destroys_the_host_object_and_refuses_everything_after()
    {
        var host = new HeadlessHost();
        var strategy = Strategy();
        strategy.StartTrackingSession();
        // The reference is taken before disposal, so the object can still be examined whatever the
        // wrapper then does with its property.
        var hostObject = wrapper.HostObject;
        Assert.Equal((MockAppsFlyerWrapper.MockObjectName, true), (hostObject?.Name, hostObject?.IsHidden));

        strategy.Dispose();
        // Stepping the host gives a destruction that waits for the end of a frame the chance to
        // happen before the check.
        host.Step();

        Assert.True(hostObject!.IsDestroyed);
        Assert.False(strategy.IsTrackingStarted);
        Assert.False(strategy.TrackEvent("after", null, 0, null, null));
        Assert.False(strategy.StartTrackingSession());
    }

    [Fact]
    public void Session_settings_write_the_game_the_version_and_the_environment_into_the_shared_settings()
    {
        var strategy = Strategy();

        // Null settings are refused without using up the start: the call after it succeeds on the
        // same strategy.
        Assert.False(strategy.StartTrackingSession(null));
        Assert.True(strategy.StartTrackingSession(new SessionStartSettings(FakeTrackFacade.ValidYelmid, "other-game", TrackerEnvironment.Production, "9.9")));

        // These replace the "tavrin-test" and "3.1.0" that the fixture put in.
        Assert.Equal(("other-game", "9.9", TrackerEnvironment.Production), (settings.QuorvelGameId, settings.GameBundleVersion, settings.Environment));
    }

    [Fact]
    public void Sending_an_event_reports_its_start_with_a_fresh_guid_and_the_account_id()
    {
        var strategy = Strategy();
        var started = new List<(object? Sender, UATrackEventInfo Info)>();
        strategy.OnTrackEventStarted += (sender, info) => started.Add((sender, info));
        // Its exception must not stop the start: both events are still reported to the first
        // listener.
        strategy.OnTrackEventStarted += (_, _) => throw new InvalidOperationException("a listener that fails");
        strategy.StartTrackingSession();

        Assert.Equal(2, started.Count);
        Assert.All(started, s => Assert.Same(strategy, s.Sender));
        // The report is raised as sending begins, so its success flag is still false.
        Assert.Equal(("af_dau", FakeTrackFacade.ValidYelmid, false), (started[0].Info.eventName, started[0].Info.userData, started[0].Info.success));
        Assert.True(Guid.TryParseExact(started[0].Info.guid, "D", out _));
        Assert.NotEqual(started[0].Info.guid, started[1].Info.guid);
    }

    [Fact]
    public void The_random_number_is_never_the_smallest_value()
    {
        var numbers = Enumerable.Range(0, 200).Select(_ => AppsFlyerTrackerStrategy.GenerateRandomNumber()).ToList();

        Assert.DoesNotContain(long.MinValue, numbers);
        // At least 191 of the 200 numbers must differ, which leaves room for nine repeats.
        Assert.True(numbers.Distinct().Count() > 190);
    }
}
