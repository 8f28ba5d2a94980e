/*
 * Calls the analytics operations one by one and compares what a recording tracking service
 * received with a table of expected counts. The constructor installs that recorder for the test's
 * scene before anything is sent, and each test reads the counts back in the order they were sent.
 * The table covers single calls; the tests after it cover what one call cannot show, such as the
 * daily challenge flag, the funnel ids shared by successive ad events, and the hiding of login
 * secrets. Funnel ids are generated while the test runs, so they are checked by shape or against
 * each other.
 */
using Game.Tests.Startup.Support;
using Quorvel.Authentication;
using Quorvel.Drak.Services.EOS;
using Quorvel.Drak.Services.Identity;
using Quorvel.Drak.Services.Track;
using Tavrin.Board.Score;
using Tavrin.Build;
using Tavrin.DailyChallenge;
using Tavrin.Operations.Analytics;
using Vantrel.Core.Packages;

namespace Game.Tests.Operations;

/// <summary>
/// The catalogue's wire vocabulary: every operation's counter, five taxonomy levels and value as the maker's
/// analytics reads them, each sent as one count with the build version as attribute and nothing else.
/// </summary>
public sealed class CatalogueTests : BusScope
{
    /// <summary>
    /// Stands in the table for a genus whose value is new on each run. Only the two ad request rows
    /// use it, because a request is what starts a funnel; the load, failure, click, start and close
    /// rows expect no genus since nothing was requested before them.
    /// </summary>
    private const string Funnel = "<funnel>";

    // Operation, then counter, kingdom, phylum, class, family, genus and value; null is an absent level.
    private static readonly Dictionary<string, (Action Send, string Counter, string?[] Levels, long? Value)> Operations = new()
    {
        ["SendNewGameClicked"] = (() => YelmTrackEvents.SendNewGameClicked(true), "games", ["new_game", "menu", "complete", null, "click"], null),
        ["SendReplayGameClicked"] = (() => YelmTrackEvents.SendReplayGameClicked(false), "games", ["replay", "menu", "incomplete", null, "click"], null),
        ["SendGameWon"] = (() => YelmTrackEvents.SendGameWon(new CurrentGameScore(75, 4925, 60), 62, 123), "games", ["game_end", "success", "75:4925:62", "random", null], 123),
        ["SendGameFail"] = (() => YelmTrackEvents.SendGameFail(new CurrentGameScore(9, 0, 3), 3, 124), "games", ["game_end", "fail", "9:0:3", "random", null], 124),
        ["SendPlayClicked"] = (YelmTrackEvents.SendPlayClicked, "games", ["new_game", "bottom_right", null, null, "click"], null),
        ["SendDCPlay"] = (YelmTrackEvents.SendDCPlay, "games", ["play", "bottom", null, "random", null], null),
        ["SendDCNewGame"] = (() => YelmTrackEvents.SendDCNewGame(new DealFigures(true, 55, true), "win_screen"), "games", ["new_game", "win_screen", "complete", "daily_challenge", null], 55),
        ["SendDCReplay"] = (() => YelmTrackEvents.SendDCReplay(new DealFigures(false, 56, false), "bottom"), "games", ["replay", "bottom", "incomplete", "random", null], 56),
        ["SendDCNextDeal"] = (() => YelmTrackEvents.SendDCNextDeal(new DealFigures(true, 57, false)), "games", ["next_deal", null, "complete", "random", null], 57),
        ["SendGameStart"] = (() => YelmTrackEvents.SendGameStart(false, "new_game"), "games", ["game_start", "new_game", "incomplete", "random", null], null),
        ["SendGameStartSettings"] = (() => YelmTrackEvents.SendGameStartSettings("on", "off"), "games", ["game_start_settings", null, "on", "off", null], null),
        ["SendGameEndSeed"] = (() => YelmTrackEvents.SendGameEndSeed(true), "games", ["game_end_seed_info", "complete", "random", null, null], null),
        ["SendFirstMove"] = (() => YelmTrackEvents.SendFirstMove("empty_slot"), "games", ["first_move", "empty_slot", null, null, null], null),
        ["SendVolumeButtonClicked"] = (() => YelmTrackEvents.SendVolumeButtonClicked(true), "settings", ["sound", null, "on", null, "click"], null),
        ["SendSettingsClicked"] = (YelmTrackEvents.SendSettingsClicked, "settings", ["icon", null, null, null, "click"], null),
        ["SendStatsIconClicked"] = (YelmTrackEvents.SendStatsIconClicked, "settings", ["icon", "stats", null, null, "click"], null),
        ["SendStatsClicked"] = (YelmTrackEvents.SendStatsClicked, "settings", ["menu", "stats", null, null, "click"], null),
        ["SendScoreboardToggleClicked"] = (() => YelmTrackEvents.SendScoreboardToggleClicked(false), "settings", ["menu", "time_score_moves", "off", null, "click"], null),
        ["SendAutoCompleteToggleClicked"] = (() => YelmTrackEvents.SendAutoCompleteToggleClicked(true), "settings", ["menu", "autocomplete", "on", null, "click"], null),
        ["SendLargeCardsToggleClicked"] = (() => YelmTrackEvents.SendLargeCardsToggleClicked(true), "settings", ["menu", "big_cards", "on", null, "click"], null),
        ["SendPlayableCardsToggleClicked"] = (() => YelmTrackEvents.SendPlayableCardsToggleClicked(false), "settings", ["menu", "playable_cards", "off", null, "click"], null),
        ["SendScoreClicked"] = (YelmTrackEvents.SendScoreClicked, "settings", ["menu", "scoring", null, null, "click"], null),
        ["SendShareClicked"] = (YelmTrackEvents.SendShareClicked, "settings", ["menu", "share", null, null, "click"], null),
        ["SendTosClicked"] = (YelmTrackEvents.SendTosClicked, "settings", ["menu", "tos", null, null, "click"], null),
        ["SendPpClicked"] = (YelmTrackEvents.SendPpClicked, "settings", ["menu", "privacy", null, null, "click"], null),
        ["SendTosView"] = (YelmTrackEvents.SendTosView, "TOS", ["view", null, null, null, null], null),
        ["SendTosAccepted"] = (YelmTrackEvents.SendTosAccepted, "TOS", ["accept", null, null, null, null], null),
        ["SendDataRequestClicked"] = (YelmTrackEvents.SendDataRequestClicked, "data_request", ["dialog", "link", null, null, "click"], null),
        ["SendGDPRPinCompleted"] = (YelmTrackEvents.SendGDPRPinCompleted, "data_request", ["dialog", null, null, null, "view"], null),
        ["SendUndoButtonCliked"] = (YelmTrackEvents.SendUndoButtonCliked, "hint", ["button", "clicked", null, null, null], null),
        ["UndoNothingToShow"] = (YelmTrackEvents.UndoNothingToShow, "hint", ["button", "not_available", null, null, null], null),
        ["SendLoginOperationDidFail"] = (() => YelmTrackEvents.SendLoginOperationDidFail(new LoginErrorInfo(LoginError.AccountNotFound, null)),
            "errors", ["auth", "LoginOperation", "requestDidFailWithError", "LoginError: AccountNotFound, LoginCredentials: ", null], 15),
        ["SendEOSOperationDidFail"] = (() => YelmTrackEvents.SendEOSOperationDidFail(EOSServiceError.PathNotFound),
            "errors", ["eos", "GetEOSOperation", "requestDidFailWithError", "PathNotFound", null], -100),
        ["SendGDPRPinOperationDidFail"] = (() => YelmTrackEvents.SendGDPRPinOperationDidFail("No PIN today"),
            "errors", ["gdpr", "GetGdprPinOperation", "requestDidFailWithError", "No PIN today", null], null),
        ["SendIdfaPopupEvent"] = (() => YelmTrackEvents.SendIdfaPopupEvent(3, "primary", "accepted"), "idfa_final", ["primary", "accepted", null, null, null], 3),
        ["SendBannerAdRequested"] = (() => YelmTrackEvents.SendBannerAdRequested("unit-b"), "ad_monetization", ["banner", "ad_requested", "unit-b", null, Funnel], 999),
        ["SendBannerAdLoaded"] = (() => YelmTrackEvents.SendBannerAdLoaded("unit-b", "net"), "ad_monetization", ["banner", "ad_loaded", "unit-b", "net", null], 999),
        ["SendBannerAdFailed"] = (() => YelmTrackEvents.SendBannerAdFailed("unit-b"), "ad_monetization", ["banner", "ad_load_failed", "unit-b", null, null], 999),
        ["SendBannerAdClicked"] = (() => YelmTrackEvents.SendBannerAdClicked("unit-b", "none"), "ad_monetization", ["banner", "ad_clicked", "unit-b", "none", null], 999),
        ["SendInterstitialDidRequested"] = (() => YelmTrackEvents.SendInterstitialDidRequested("unit-i", 1),
            "ad_monetization", ["interstitial", "ad_requested", "unit-i", null, Funnel], 999),
        ["SendInterstitialDidLoad"] = (() => YelmTrackEvents.SendInterstitialDidLoad("unit-i", "net", 0),
            "ad_monetization", ["interstitial", "ad_loaded", "unit-i", "net", null], 999),
        ["SendInterstitialLoadFailed"] = (() => YelmTrackEvents.SendInterstitialLoadFailed("unit-i", "timeout", 0),
            "ad_monetization", ["interstitial", "ad_load_failed", "unit-i", "timeout", null], 999),
        ["SendInterstitialStart"] = (() => YelmTrackEvents.SendInterstitialStart("unit-i", "net", "new_game", 0),
            "ad_monetization", ["interstitial", "ad_start", "net", "new_game", null], 999),
        ["SendInterstitialClose"] = (() => YelmTrackEvents.SendInterstitialClose("unit-i", "net", 1),
            "ad_monetization", ["interstitial", "ad_close_button", "unit-i", "net", null], 999),
        ["SendAdRevenueDetails"] = (() => YelmTrackEvents.SendAdRevenueDetails("banner", "unit-b", "exact", "USD", "net", "0.0123"),
            "ad_monetization", ["banner", "ad_watch_details", "unit-b", "USD:exact:0.0123", "net"], 999),
        ["SendCrossPromoSeen"] = (() => YelmTrackEvents.SendCrossPromoSeen("end_game"), "cross_promo", ["seen", "end_game", "brimsey", null, null], null),
        ["SendCrossPromoClicked"] = (() => YelmTrackEvents.SendCrossPromoClicked("end_game", "brimsey"),
            "cross_promo", ["seen", "end_game", "brimsey", "brimsey", null], null),
    };

    /// <summary>
    /// A new instance for each test, so the recorder starts empty and positions in Counts match the
    /// calls of that test alone.
    /// </summary>
    private readonly TestPackages packages = new();

    /// <summary>
    /// The provider has to be in place before the first send, since the operations are static and
    /// take no tracker as an argument. It is tied to the Scene of this test.
    /// </summary>
    public CatalogueTests() => PackageProvider.Use(Scene, packages.Provider());

    /// <summary>
    /// Built from the table's keys, so a new row there becomes a test case without a change here.
    /// Only the name is passed on, because a row also holds a delegate, which does not suit test
    /// data.
    /// </summary>
    public static TheoryData<string> OperationNames => [.. Operations.Keys];

    /// <summary>
    /// Sends one operation on its own and compares the counter, the value and all five levels, then
    /// checks that the optional fields were left empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(OperationNames))]
    public void Each_operation_sends_one_count_with_its_taxonomy_its_value_and_the_build_version(string operation)
    {
        // The levels are in the order kingdom, phylum, class, family, genus, so index 4 below is
        // the genus.
        var (send, counter, levels, value) = Operations[operation];

        send();

        // Fails on no count as well as on two, so an operation that reports twice is caught here.
        var count = Assert.Single(packages.Tracking.Counts);
        var taxonomy = count.Taxonomy!;
        var genus = taxonomy.Genus;
        if (levels[4] == Funnel)
        {
            // The id has to be a GUID in lower case with hyphens. The pattern is anchored at both
            // ends, so extra text fails, and so does a missing genus.
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", genus);
            // Once its shape is checked, the id is swapped for the marker, so the request rows go
            // through the same comparison as the rest.
            genus = Funnel;
        }

        // Rebuilt from the parts because the genus may have been replaced; the other four levels
        // are as sent.
        var sent = new Taxonomy(taxonomy.Kingdom, taxonomy.Phylum, taxonomy.Class, taxonomy.Family, genus);
        var expected = new Taxonomy(levels[0], levels[1], levels[2], levels[3], levels[4]);
        // Both sides pass through the same formatter, so one comparison covers counter, value and
        // levels, and a failure shows two readable lines. A null level has to match a null level.
        Assert.Equal(RecordingTrackService.Line(counter, value, expected), RecordingTrackService.Line(count.Counter, count.Value, sent));
        Assert.Equal(BuildInfo.Version, count.Attribute);
        // These fields would change sampling, time or app for a count, so an operation that starts
        // to set one of them fails here even when its taxonomy is right.
        Assert.Equal((null, null, null, null), (count.SampleByUser, count.SampleRate, count.OverrideFromTime, count.OverrideAppId));
    }

    /// <summary>
    /// The SendGameWon row in the table runs without the flag and expects "random"; this is the
    /// same call with the flag set.
    /// </summary>
    [Fact]
    public void A_won_daily_deal_counts_as_daily_challenge_with_the_seed_of_the_deal_won()
    {
        // Has to be set before the send, because the family is chosen when the count is made.
        DailyChallengeManager.Instance.IsDailyChallengeFlowActive = true;

        // The score carries 61 and the separate argument 62, so the two can be told apart in the
        // result.
        YelmTrackEvents.SendGameWon(new CurrentGameScore(75, 4925, 61), 62, 20260305);

        var count = Assert.Single(packages.Tracking.Counts);
        // The class ends in 62, so its last part comes from the argument and not from the score.
        // The seed passed in is the count's value.
        Assert.Equal(("75:4925:62", "daily_challenge", 20260305L), (count.Taxonomy!.Class, count.Taxonomy.Family, count.Value));
    }

    /// <summary>
    /// By position, the counts are: 0 a load with no request before it, 1 a request, 2 its load, 3
    /// its click, 4 a second request, 5 its failure.
    /// </summary>
    [Fact]
    public void One_banner_request_and_its_load_and_click_share_a_funnel_that_the_next_request_replaces()
    {
        // Sent before any request on purpose: there is no funnel to join yet, so its genus has to
        // be null rather than a new id.
        YelmTrackEvents.SendBannerAdLoaded("unit-b", "net");
        YelmTrackEvents.SendBannerAdRequested("unit-b");
        YelmTrackEvents.SendBannerAdLoaded("unit-b", "net");
        YelmTrackEvents.SendBannerAdClicked("unit-b", "none");
        YelmTrackEvents.SendBannerAdRequested("unit-b");
        YelmTrackEvents.SendBannerAdFailed("unit-b");

        var funnels = packages.Tracking.Counts.Select(c => c.Taxonomy!.Genus).ToArray();
        Assert.Null(funnels[0]);
        // The range 2..4 leaves out its end, so it takes positions 2 and 3, the load and the
        // click, which both have to carry the id of request 1.
        Assert.Equal(new[] { funnels[1], funnels[1] }, funnels[2..4]);
        // The second request has to start a new id; if it kept the old one, two ads would be
        // counted as one funnel.
        Assert.NotEqual(funnels[1], funnels[4]);
        Assert.Equal(funnels[4], funnels[5]);
    }

    /// <summary>
    /// The last argument is the slot. By position, the counts are: 0 request in slot 0, 1 request
    /// in slot 1, 2 load in slot 1, 3 start and 4 close in slot 0, 5 a new request in slot 1, 6
    /// close in slot 0.
    /// </summary>
    [Fact]
    public void The_two_interstitial_slots_keep_their_own_funnels()
    {
        YelmTrackEvents.SendInterstitialDidRequested("unit-i", 0);
        YelmTrackEvents.SendInterstitialDidRequested("unit-i", 1);
        YelmTrackEvents.SendInterstitialDidLoad("unit-i", "net", 1);
        YelmTrackEvents.SendInterstitialStart("unit-i", "net", "new_game", 0);
        YelmTrackEvents.SendInterstitialClose("unit-i", "net", 0);
        YelmTrackEvents.SendInterstitialDidRequested("unit-i", 1);
        YelmTrackEvents.SendInterstitialClose("unit-i", "net", 0);

        var funnels = packages.Tracking.Counts.Select(c => c.Taxonomy!.Genus).ToArray();
        Assert.NotEqual(funnels[0], funnels[1]);
        // Slot 1 loads right after its own request, so it has to carry the id of position 1 and
        // not that of slot 0.
        Assert.Equal(funnels[1], funnels[2]);
        // Position 6 is the telling one: it follows slot 1's new request and still has to carry
        // slot 0's first id, so renewing one slot must not touch the other.
        Assert.Equal(new[] { funnels[0], funnels[0], funnels[0] }, new[] { funnels[3], funnels[4], funnels[6] });
        // Slot 1's second request replaces that slot's own id, just as a second banner request
        // does.
        Assert.NotEqual(funnels[1], funnels[5]);
    }

    /// <summary>
    /// The table's login row passes no credentials, so its text ends after the label. This test
    /// passes some, to see what is written there.
    /// </summary>
    [Fact]
    public void A_login_failure_count_names_the_credentials_without_their_secret()
    {
        // The third argument is the secret, which must not reach the count.
        var credentials = new LoginCredentials(AuthenticationMethod.LegacyAnon, "7000001", "s3cr3t-install-secret");

        YelmTrackEvents.SendLoginOperationDidFail(new LoginErrorInfo(LoginError.InvalidInstallCredentials, credentials));

        // The error and the credentials share one text in the family level, so that is the level
        // to search.
        var family = Assert.Single(packages.Tracking.Counts).Taxonomy!.Family!;
        Assert.StartsWith("LoginError: InvalidInstallCredentials, LoginCredentials: ", family);
        // The marker shows that the secret was replaced in the text, which tells this result from
        // one where the credentials were dropped altogether.
        Assert.Contains("[Redacted]", family);
        // Looks for only the first part of the secret, so a text that cut it short but still
        // showed its beginning would fail too.
        Assert.DoesNotContain("s3cr3t", family);
    }
}
