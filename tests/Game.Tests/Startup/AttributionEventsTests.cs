/*
 * Checks which attribution events the game sends for starts, wins, ad revenue and the tracker
 * switch, and which stored counters lie behind them. The first class binds a test provider and an
 * in-memory store to the scene, calls the user acquisition service, and reads the recorded events
 * and the stored numbers. The second builds the real scene against a fake server and a recording
 * library. There an event is sent while attribution is held back, and it must reach the library
 * only after EnableTracker.
 */
using Game.Tests.Startup.Support;
using Platform.Attribution;
using Platform.Net;
using Platform.Storage;
using ServiceFake;
using ServiceFake.Experiments;
using ServiceFake.Identity;
using Tavrin;
using Tavrin.Build;
using Tavrin.Operations;
using Tavrin.Operations.Analytics;
using Tavrin.SceneSetup;
using Tavrin.Utilities;
using Vantrel.Core.Packages;

namespace Game.Tests.Startup;

/// <summary>The game's install-attribution events and the stored counters they decide on.</summary>
public sealed class AttributionEventsTests : BusScope
{
    private readonly TestPackages packages = new();
    private readonly MemoryPreferenceStore store = new();

    /// <summary>
    /// Binding the provider and the store to the scene before a test body runs is what makes
    /// PackageProvider.Instance and the stored counters work on these two doubles.
    /// </summary>
    public AttributionEventsTests()
    {
        PackageProvider.Use(Scene, packages.Provider());
        StoredPreferences.SetSceneStore(Scene, store);
    }

    [Fact]
    public void The_1st_3rd_5th_10th_15th_and_20th_win_of_the_lifetime_each_send_their_milestone_and_no_other_win_does()
    {
        var service = PackageProvider.Instance.UserAcquisitionService;
        var sentAt = new List<int>();
        // The loop goes one win past the last milestone, so an event that kept firing after 20
        // would show up.
        for (var win = 1; win <= 21; win++)
        {
            // Comparing the event count before and after a win ties an event to the win that sent
            // it; the list of names alone would not show when each was sent.
            var before = packages.Attribution.Events.Count;
            service.GameWon();
            if (packages.Attribution.Events.Count > before) sentAt.Add(win);
        }

        Assert.Equal([1, 3, 5, 10, 15, 20], sentAt);
        Assert.Equal(["GameWon_1", "GameWon_3", "GameWon_5", "GameWon_10", "GameWon_15", "GameWon_20"], packages.Attribution.Events.Select(e => e.Name));
        Assert.All(packages.Attribution.Events, e => Assert.Empty(e.Parameters));
        // The fallback of -1 cannot be mistaken for a count. The counter also rises on wins that
        // send nothing, so 21 wins leave 21.
        Assert.Equal(21, store.GetInt(MostrelPreferencesKeys.AppsFlyerWinCount, -1));
    }

    /// <summary>
    /// The stored number is the wins already made, and GameWon adds one before it decides. A stored
    /// 2 makes this the third win and sends GameWon_3; a stored 20 makes it the 21st and sends
    /// nothing. Null leaves the key absent, which counts as 0.
    /// </summary>
    [Theory]
    [InlineData(null, "GameWon_1")]
    [InlineData(2, "GameWon_3")]
    [InlineData(19, "GameWon_20")]
    [InlineData(20, null)]
    public void The_milestone_counts_on_from_the_stored_win_count(int? stored, string? sent)
    {
        if (stored is { } count) store.SetInt(MostrelPreferencesKeys.AppsFlyerWinCount, count);

        PackageProvider.Instance.UserAcquisitionService.GameWon();

        Assert.Equal(sent is null ? [] : [sent], packages.Attribution.Events.Select(e => e.Name));
    }

    [Fact]
    public void A_deal_s_start_and_end_the_ad_revenue_and_the_switch_on_go_to_the_tracker()
    {
        var service = PackageProvider.Instance.UserAcquisitionService;

        service.GameStarted();
        service.GameEnded();
        service.SendAdRevenueDetails("0.0123", "USD");
        service.EnableTracker();

        Assert.Equal(["GameStarted", "GameCompleted", "ad_monetization"], packages.Attribution.Events.Select(e => e.Name));
        // Index 2 is the revenue event, the third one sent. The amount stays the text it was
        // given, and the parameters keep this order.
        Assert.Equal([new("af_revenue", "0.0123"), new KeyValuePair<string, string?>("af_currency", "USD")], packages.Attribution.Events[2].Parameters);
        // Switching the tracker on is recorded apart from the events, so it adds no fourth name
        // above.
        Assert.Equal(1, packages.Attribution.Enables);
    }

    [Fact]
    public void The_stored_counters_count_starts_and_wins_and_keep_the_app_version()
    {
        // An empty store reads as zero, false and an empty version instead of failing.
        Assert.Equal((0, false, false, ""), (AnalyticsPersistentStore.GetGameStartCount(), AnalyticsPersistentStore.IsSecondGameStarted(),
            AnalyticsPersistentStore.IsFirstGameWon(), AnalyticsPersistentStore.GetRecordedAppVersion()));

        AnalyticsPersistentStore.GameStarted();
        AnalyticsPersistentStore.GameStarted();
        AnalyticsPersistentStore.GameWon();
        AnalyticsPersistentStore.RecordAppVersion("0.1.0");

        // Two starts set the second-game flag and a single win sets the first-win flag; both
        // follow from the stored counts.
        Assert.Equal((2, true, true, "0.1.0"), (AnalyticsPersistentStore.GetGameStartCount(), AnalyticsPersistentStore.IsSecondGameStarted(),
            AnalyticsPersistentStore.IsFirstGameWon(), AnalyticsPersistentStore.GetRecordedAppVersion()));
        // The keys do not say what they hold: AdjustAppDidLoadCount keeps the starts, here 2, and
        // AdjustAppDidBecomeActiveCount the wins, here 1. Changing a key would make existing
        // installs count from zero again.
        Assert.Equal((2, 1), (store.GetInt("AdjustAppDidLoadCount"), store.GetInt("AdjustAppDidBecomeActiveCount")));
        // The milestone counter is separate from the win count above: GameWon did not move it, so
        // its first call gives 1.
        Assert.Equal(1, AnalyticsPersistentStore.AppsFlyerGameWon());
    }
}

/// <summary>Attribution through the game's real container: the tracker holds what the game sends until it may start.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class AttributionStartTests : BusScope
{
    [Fact]
    public void Events_sent_before_the_tracker_starts_wait_in_its_queue_and_reach_the_library_once_it_is_switched_on()
    {
        // The routes and experiment answers are set up before the scene is built, because the
        // build already starts the login that asks for them.
        using var fake = FakeServer.Start().RouteTracking();
        FakeIdentityService.AddTo(fake, AppSettings.AppIdDev);
        // The age gate asks this player's age, so the experiments leave attribution off until the answer.
        FakeExperimentService.AddTo(fake).Assign("all_games_mmp_config", "on", "{\"appsflyer_enabled\":\"True\"}")
            .Assign("regional_age_gate", "Variant1", "{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"range\",\"ranges\":\"[[0,12],[13,null]]\"}");
        using var rig = new RealStartRig(Scene, NetworkReachability.ReachableViaLocalAreaNetwork);
        var library = new RecordingAttributionLibrary(Path.Combine(rig.Folder, "attribution"));
        AttributionLibrary.SetSceneLibrary(Scene, library);
        GameScene.Build(Scene, rig.Host.Drawing, new GameSceneOptions { BuildConfiguration = BuildType.DEBUG, ServiceAddress = fake.Url("/") });
        var service = PackageProvider.Instance.UserAcquisitionService;

        // This goes out before the login has ended and while attribution is off, so it can reach
        // the library only by way of the queue.
        service.GameStarted();
        // Single doubles as a check that exactly one root carries an Initializer; its Login task
        // is what the steps below wait for.
        var login = Scene.Roots.Select(r => r.GetBehaviour<Initializer>()).Single(i => i is not null)!.Login!;
        Assert.True(rig.StepUntil(() => login.IsCompleted));
        Assert.True(login.IsCompletedSuccessfully);
        // Time runs on after the login so that a tracker started by the login itself would be
        // caught by the next two checks.
        rig.Host.Advance(1);
        Assert.False(library.IsStarted);
        Assert.DoesNotContain(library.Calls, call => call.Contains("SendEvent name=\"GameStarted\"", StringComparison.Ordinal));

        service.EnableTracker();

        Assert.True(rig.StepUntil(() => library.Calls.Any(call => call.Contains("SendEvent name=\"GameStarted\"", StringComparison.Ordinal))),
            "the queued event should be sent once the tracker starts");
        // The expectation follows the configured key: a library is initialised with a non-empty
        // key and left alone with an empty one.
        Assert.Equal(AppSettings.AppsFlyerDevKey.Length > 0, library.IsInitialized);
        // The board's first deal and the one sent here, each once.
        Assert.Equal(2, library.Calls.Count(call => call.Contains("SendEvent name=\"GameStarted\"", StringComparison.Ordinal)));
    }
}
