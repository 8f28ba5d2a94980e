/*
 * Drives the interstitial gate through MostrelMessenger on an AdsRig and counts the deals it
 * starts. A test loads or fails the two slots, broadcasts a new game or replay request, ends the
 * ad in some way, and reads NewGames and Replays. The rule is one start for a request, whether or
 * not an ad shows; requests made while an ad is on screen are folded into the single start at its
 * end. AdCounts gives the recorded events as text, so their order and funnel numbers are checked
 * as well. The last test uses the same rig for the banner's visibility and events.
 */
using Platform.Ads;
using Tavrin.Ads;
using Tavrin.Utilities;

namespace Game.Tests.Ads;

/// <summary>The gate before each deal: which interstitial shows, and that every request ends in exactly one start of its kind.</summary>
public sealed class AdGateTests : BusScope
{
    /// <summary>
    /// Pairs each of the 11 outcomes with false (new game) and true (replay), 22 cases in all. The
    /// test below matches these texts literally, so a renamed outcome has to change there too.
    /// </summary>
    public static TheoryData<string, bool> Outcomes()
    {
        var data = new TheoryData<string, bool>();
        string[] outcomes =
        [
            "load failed", "load with neither ad nor error", "load throws", "awaited load throws", "load never answered",
            "show failed", "shown and closed", "closed with an error", "never closed", "expired before the request", "expired on screen",
        ];
        foreach (var outcome in outcomes)
        {
            data.Add(outcome, false);
            data.Add(outcome, true);
        }

        return data;
    }

    [Fact]
    public void With_nothing_loaded_each_request_starts_its_kind_at_once()
    {
        var rig = new AdsRig();
        rig.StartAndRequestSlots();

        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        // The start comes within the broadcast itself: no time is advanced before this check.
        Assert.Equal((1, 0), (rig.NewGames, rig.Replays));
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ReplayGameClicked);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ReplayGameClicked);
        Assert.Equal((1, 2), (rig.NewGames, rig.Replays));
        // Only the deals' kinds start anything.
        rig.Helper.ShouldShowInterstitialAdForInGame();
        Assert.Equal((1, 2), (rig.NewGames, rig.Replays));
    }

    [Fact]
    public void Slot_0_shows_first_its_close_reloads_it_and_starts_the_deal_and_the_next_request_shows_slot_1()
    {
        var rig = new AdsRig();
        var (slot0, slot1) = rig.LoadBoth();

        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        Assert.Same(slot0, rig.Mediation.ShowingAd);
        // The ad is on screen, so the deal is still owed; it starts only when the ad closes.
        Assert.Equal(0, rig.NewGames);
        slot0.Close();
        Assert.Equal(1, rig.NewGames);
        // The single pending load is slot 0's reload, as slot 1 still holds its ad.
        Assert.Single(rig.Mediation.PendingLoads);

        // Slot 0's reload has not been answered, which leaves slot 1 as the only slot with an ad
        // to show.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ReplayGameClicked);
        Assert.Same(slot1, rig.Mediation.ShowingAd);
        slot1.Close();
        Assert.Equal((1, 1), (rig.NewGames, rig.Replays));
        // Each load request takes a new funnel number, and the loaded, start and close events of
        // its ad carry the same one. The first loads of slots 0 and 1 are F1 and F2; their reloads
        // are F3 and F4, each asked for right after the close.
        Assert.Equal(
        [
            "interstitial/ad_requested/tv_android_320x480/-/F1 = 999",
            "interstitial/ad_requested/tv_android_320x480/-/F2 = 999",
            "interstitial/ad_loaded/tv_android_320x480/p0/F1 = 999",
            "interstitial/ad_loaded/tv_android_320x480/p1/F2 = 999",
            // The start's class is the winning partner, its family where the player came from.
            "interstitial/ad_start/p0/new_game/F1 = 999",
            "interstitial/ad_close_button/tv_android_320x480/p0/F1 = 999",
            "interstitial/ad_requested/tv_android_320x480/-/F3 = 999",
            "interstitial/ad_start/p1/new_game/F2 = 999",
            "interstitial/ad_close_button/tv_android_320x480/p1/F2 = 999",
            "interstitial/ad_requested/tv_android_320x480/-/F4 = 999",
        ], rig.AdCounts("interstitial"));
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Every_outcome_of_the_library_ends_in_exactly_one_start_of_the_kind_asked_for(string outcome, bool replay)
    {
        var rig = new AdsRig();
        // Set before the slots are requested, because the exception has to meet the load call
        // itself.
        if (outcome == "load throws") rig.Mediation.FullscreenLoadException = new InvalidOperationException("library broke");
        rig.StartAndRequestSlots();
        // Slot 1 stays empty, so slot 0's outcome decides.
        var slot1 = rig.Mediation.PendingLoads[^1];
        slot1.Fail(new AdError("NO_FILL"));
        // When the load call throws, slot 0 has no pending load to answer. Slot 1 is therefore
        // taken from the end of the list above, which holds in both situations.
        var slot0 = outcome == "load throws" ? null : rig.Mediation.PendingLoads[0];
        // Outcomes that go wrong during loading never have an ad. The others load one from p0
        // first and go their way afterwards.
        var ad = outcome is "load failed" or "load with neither ad nor error" or "awaited load throws" or "load throws" or "load never answered"
            ? null
            : slot0!.Succeed("p0");
        // Only outcomes that need a step before the request have a case here; "load never
        // answered", for one, just leaves its load pending.
        switch (outcome)
        {
            case "load failed": slot0!.Fail(new AdError("NO_FILL", "no fill")); break;
            case "load with neither ad nor error": slot0!.CompleteEmpty(); break;
            case "awaited load throws": slot0!.Throw(new TimeoutException("broke")); break;
            case "show failed": ad!.ShowError = new AdError("SHOW", "cannot show"); break;
            case "expired before the request": ad!.Expire(); break;
        }

        MostrelMessenger.Broadcast(replay ? MostrelMessengerEvents.ReplayGameClicked : MostrelMessengerEvents.NewGameClicked);
        var onScreen = outcome is "shown and closed" or "closed with an error" or "never closed" or "expired on screen";
        Assert.Equal(onScreen ? ad : null, rig.Mediation.ShowingAd);
        // With nothing on screen the broadcast must already have made its one start; with an ad on
        // screen there must be none yet.
        Assert.Equal(onScreen ? 0 : 1, rig.NewGames + rig.Replays);
        // "never closed" has no case, so its ad stays up until the time-out below.
        switch (outcome)
        {
            case "shown and closed": ad!.Close(); break;
            case "closed with an error": ad!.Close(new AdError("CLOSE", "closed badly")); break;
            case "expired on screen": ad!.Expire(); break;
        }

        // One second past the time-out, for every outcome. It ends "never closed", and for the
        // rest it shows that no left-over timer adds a second start.
        rig.Advance(AdsSettings.Default.CloseTimeoutSeconds + 1);
        Assert.Equal(replay ? (0, 1) : (1, 0), (rig.NewGames, rig.Replays));
        Assert.Null(rig.Mediation.ShowingAd);
        Assert.False(rig.Helper.IsShowingInterstitial);
    }

    [Fact]
    public void Requests_while_an_interstitial_is_on_screen_show_nothing_more_and_its_end_starts_the_last_kind_once()
    {
        var rig = new AdsRig();
        var (slot0, slot1) = rig.LoadBoth();

        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        // Each request made under the ad replaces the kind to start: new, replay, new, replay ends
        // as one replay, (0, 1).
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ReplayGameClicked);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ReplayGameClicked);
        Assert.Same(slot0, rig.Mediation.ShowingAd);
        Assert.Equal(0, slot1.ShowCount);
        slot0.Close();
        Assert.Equal((0, 1), (rig.NewGames, rig.Replays));

        // Never closed: put away after the time-out; a close that comes later starts nothing more.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        Assert.Same(slot1, rig.Mediation.ShowingAd);
        // A second close of the ad shown before is no end of this one.
        slot0.Close();
        Assert.Same(slot1, rig.Mediation.ShowingAd);
        // One second short of the limit nothing may start; the two seconds added next pass it by
        // one.
        rig.Advance(AdsSettings.Default.CloseTimeoutSeconds - 1);
        Assert.Equal(0, rig.NewGames);
        rig.Advance(2);
        Assert.Equal(1, rig.NewGames);
        Assert.Equal(FullscreenAdState.Invalidated, slot1.State);
        Assert.Null(rig.Mediation.ShowingAd);
        // Late closes, of the ad that timed out and of the older one, must leave the counts as
        // they are.
        slot1.Close();
        slot0.Close(new AdError("LATE"));
        Assert.Equal((1, 1), (rig.NewGames, rig.Replays));
        // Only slot 0's first close counts as a close button; the time-out and the repeated closes
        // add no such event.
        Assert.Single(rig.AdCounts(), c => c.StartsWith("interstitial/ad_close_button/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_show_asks_for_its_slot_again_and_the_other_slot_shows()
    {
        var rig = new AdsRig();
        var (slot0, slot1) = rig.LoadBoth();
        // Set after loading, so the slot counts as ready and fails only when it is shown.
        slot0.ShowError = new AdError("SHOW", "cannot show");

        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);

        // The same request moves on to slot 1, so the player's deal still waits for an ad and has
        // not started.
        Assert.Same(slot1, rig.Mediation.ShowingAd);
        Assert.Single(rig.Mediation.PendingLoads);
        Assert.Equal(0, rig.NewGames);
        slot1.Close();
        Assert.Equal(1, rig.NewGames);
        // The failed show records no ad_start; the only one belongs to slot 1's funnel, F2.
        Assert.Equal(["interstitial/ad_start/p1/new_game/F2 = 999"], rig.AdCounts("interstitial").Where(c => c.Contains("ad_start", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_expired_ad_is_given_up_and_its_slot_loads_again()
    {
        var rig = new AdsRig();
        var (slot0, _) = rig.LoadBoth();

        slot0.Expire();

        Assert.Equal(FullscreenAdState.Invalidated, slot0.State);
        // Expiry alone asks for the reload, before any deal is requested.
        Assert.Single(rig.Mediation.PendingLoads);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        // The reload is still unanswered, so the ad shown must be slot 1's, known by its partner
        // p1.
        Assert.Equal("p1", rig.Mediation.ShowingAd!.WinningBidInfo!.PartnerId);
    }

    [Fact]
    public void A_banner_loaded_while_hidden_stays_hidden_until_asked_for_and_its_counts_share_one_funnel_per_request()
    {
        var rig = new AdsRig();
        rig.Host.Step();
        rig.Host.Step();

        // Hidden before the load completes, so a finished load by itself must not bring the banner
        // up.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldHideBannerAd);
        rig.Banner.CompleteLoad("bp");
        Assert.False(rig.Banner.IsVisible);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldShowBannerAd);
        Assert.True(rig.Banner.IsVisible);
        rig.Banner.Click();
        rig.Banner.Click(new AdError("CLICK"));
        rig.Banner.FailLoad(new AdError("REFRESH", "refresh failed"));
        // The retry after a failed load takes time; a load count of 2 means that the second
        // request has gone out.
        rig.SecondsUntil(() => rig.Banner.LoadCount == 2);
        // A new request hides the strip until its ad is in.
        Assert.False(rig.Banner.IsVisible);

        // The load, both clicks and the failed refresh belong to the first request and share F1;
        // the retry opens F2. The click that carried an error has N/A where the plain click has a
        // dash.
        Assert.Equal(
        [
            "banner/ad_requested/tv_android_320x50/-/F1 = 999",
            "banner/ad_loaded/tv_android_320x50/bp/F1 = 999",
            "banner/ad_clicked/tv_android_320x50/-/F1 = 999",
            "banner/ad_clicked/tv_android_320x50/N/A/F1 = 999",
            "banner/ad_load_failed/tv_android_320x50/-/F1 = 999",
            "banner/ad_requested/tv_android_320x50/-/F2 = 999",
        ], rig.AdCounts("banner"));
        // Single throws on a second view, so this also proves that the retry reused the one
        // banner.
        Assert.Same(rig.Banner, rig.Mediation.BannerViews.Single());
    }
}
