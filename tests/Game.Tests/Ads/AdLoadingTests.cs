/*
 * Drives the ads helper through AdsRig on a headless host whose clock moves only when a test steps
 * frames, and checks when the library start, the banner and the two slots ask, fail and ask again.
 * Requests wait in the scripted library's PendingLoads until the test answers them; an answered
 * load leaves the list and a new one joins its end, so the indexes used depend on the order of the
 * answers. Most tests first step two frames, one to start the library and one to have it answered.
 * Waits are compared rounded, since a wait ends on a whole frame.
 */
using Platform.Ads;
using Tavrin.Ads;

namespace Game.Tests.Ads;

/// <summary>Starting the ad library, loading the banner and the two slots: the offline waits and the back-off.</summary>
public sealed class AdLoadingTests : BusScope
{
    /// <summary>
    /// The expected wait after the n-th failure in a row fits 1 + 5 * (n / 2) in whole numbers,
    /// held at 30: the 3rd gives 6, the 11th gives 26 and the 12th would give 31, so 30.
    /// </summary>
    private static readonly double[] BackoffSeconds = [1, 6, 6, 11, 11, 16, 16, 21, 21, 26, 26, 30, 30, 30];

    [Fact]
    public void The_library_starts_on_the_first_frame_then_the_banner_loads_and_a_second_later_slot_0_then_slot_1()
    {
        var rig = new AdsRig();

        rig.Host.Step();
        Assert.Equal(1, rig.Mediation.StartCount);
        Assert.Equal(AdsSettings.Default.AppId, rig.Mediation.AppId);
        rig.Host.Step();
        Assert.Equal(AdsRig.PhoneBanner, rig.Banner.Placement);
        Assert.Equal((BannerAdSize.Standard, BannerAdScreenLocation.TopCenter, false), (rig.Banner.Size, rig.Banner.Location, rig.Banner.IsVisible));
        // The banner is asked for on the frame that answers the start, while the slots still have
        // their second to wait.
        Assert.Empty(rig.Mediation.PendingLoads);

        var after = rig.SecondsUntil(() => rig.Mediation.PendingLoads.Count == 2);

        Assert.Equal(1, after, 1);
        Assert.Equal([AdsRig.Phone, AdsRig.Phone], rig.Mediation.PendingLoads.Select(l => l.Request.PlacementName));
        // Slot 1 is answered first on purpose: its funnel F3 must then come before F2 in the
        // counts, which a funnel shared by the slots could not give.
        rig.Mediation.PendingLoads[1].Succeed("p1");
        rig.Mediation.PendingLoads[0].Succeed("p0");
        Assert.Equal(
        [
            "banner/ad_requested/tv_android_320x50/-/F1 = 999",
            "interstitial/ad_requested/tv_android_320x480/-/F2 = 999",
            "interstitial/ad_requested/tv_android_320x480/-/F3 = 999",
            // Each slot's counts carry its own funnel, whichever load answers first.
            "interstitial/ad_loaded/tv_android_320x480/p1/F3 = 999",
            "interstitial/ad_loaded/tv_android_320x480/p0/F2 = 999",
        ], rig.AdCounts());
        Assert.Equal((AdsRig.PhoneBanner, AdsRig.Phone, AdsRig.Phone, 50),
            (AdsHelper.BannerPlacement, AdsHelper.InterstitialPlacement, AdsHelper.Interstitial2Placement, AdsHelper.BannerHeight()));
    }

    [Fact]
    public void Offline_the_start_waits_20_seconds_the_banner_10_and_each_slot_20_for_as_long_as_it_takes()
    {
        var rig = new AdsRig(online: false);

        // The condition also works the switch on each frame. Looks at 0 and 20 s find no network,
        // it comes back after 30 s, and the look at 40 s starts the library.
        Assert.Equal(40, rig.SecondsUntil(() => { rig.Online = rig.Now > 30; return rig.Mediation.StartCount == 1; }), 0);
        // Offline again before the start is answered: the banner waits 10 s, each slot 20 s, again and again.
        rig.Online = false;
        var started = rig.Now;
        // Fifteen seconds pass the banner's looks at 0 and 10 s, so nothing may have been asked
        // for yet. Back online at 15 s, the banner goes out at its next look, at 20 s.
        rig.Advance(15);
        Assert.Empty(rig.Mediation.BannerViews);
        Assert.Empty(rig.Mediation.PendingLoads);
        rig.Online = true;
        rig.SecondsUntil(() => rig.Mediation.BannerViews.Count == 1);
        Assert.Equal(20, rig.Now - started, 0);
        rig.SecondsUntil(() => rig.Mediation.PendingLoads.Count == 2);
        // 21 fits a first look one second after the start and the next one 20 s later.
        Assert.Equal(21, rig.Now - started, 0);
    }

    [Fact]
    public void Banner_failures_in_a_row_wait_1_6_6_11_11_16_and_so_on_up_to_30_seconds_and_a_load_starts_the_count_again()
    {
        var rig = new AdsRig();
        // The first request throws: it counts as the first failure.
        rig.Mediation.BannerLoadException = new InvalidOperationException("banner broke");
        rig.Host.Step();
        rig.Host.Step();
        // The request that threw is not in LoadCount, so the first wait below ends when the count
        // reaches 1.
        Assert.Equal(0, rig.Banner.LoadCount);

        var waits = new List<double> { Math.Round(rig.SecondsUntil(() => rig.Banner.LoadCount == 1)) };
        while (waits.Count < BackoffSeconds.Length)
        {
            // The count is taken before the failure, because the retry is recognised only by the
            // count growing past it.
            var loads = rig.Banner.LoadCount;
            rig.Banner.FailLoad(new AdError("NO_FILL", "no fill"));
            waits.Add(Math.Round(rig.SecondsUntil(() => rig.Banner.LoadCount > loads)));
        }

        Assert.Equal(BackoffSeconds, waits);
        // The last retry is answered with a load after a wait of 30 s, so the 1 s measured next
        // can only come from a count that began again.
        rig.Banner.CompleteLoad("p");
        var before = rig.Banner.LoadCount;
        rig.Banner.FailLoad(new AdError("NO_FILL"));
        Assert.Equal(1, rig.SecondsUntil(() => rig.Banner.LoadCount > before), 0);
    }

    [Fact]
    public void Each_slot_backs_off_on_its_own_failures_and_a_load_of_the_slot_starts_its_count_again()
    {
        var rig = new AdsRig();
        rig.StartAndRequestSlots();
        // Both loads are held by reference, because the indexes shift as soon as one is answered.
        var (slot0, slot1) = (rig.Mediation.PendingLoads[0], rig.Mediation.PendingLoads[1]);
        // A load asked again joins the end of the pending loads.
        FullscreenAdLoadRequest NextOfSlot0() => rig.Mediation.PendingLoads[^1].Request;

        slot0.Fail(new AdError("NO_FILL", "no fill"));
        Assert.Equal(1, rig.SecondsUntil(() => rig.Mediation.PendingLoads.Count == 2), 0);
        // A retry carries a new request object, and with it a new funnel: slot 0's second failure
        // is counted under F4, not F2.
        Assert.NotSame(slot0.Request, NextOfSlot0());
        rig.Mediation.PendingLoads[^1].Fail(new AdError("NO_FILL"));
        Assert.Equal(6, rig.SecondsUntil(() => rig.Mediation.PendingLoads.Count == 2), 0);
        // Slot 1's first failure waits 1 s, whatever slot 0 has been through.
        slot1.CompleteEmpty();
        Assert.Equal(1, rig.SecondsUntil(() => rig.Mediation.PendingLoads.Count == 2), 0);
        // Slot 1's retry joined behind slot 0's third request, so index 0 is slot 0 here.
        rig.Mediation.PendingLoads[0].Succeed("p0");
        rig.Helper.ShouldShowInterstitialAdForNewGame();
        // Closing the shown ad makes slot 0 ask again, which puts its new load last in the list.
        // Failing that one waits 1 s and not 11, as the load in between ended the row of failures.
        rig.Mediation.ShowingAd!.Close();
        rig.Mediation.PendingLoads[^1].Fail(new AdError("NO_FILL"));
        Assert.Equal(1, rig.SecondsUntil(() => rig.Mediation.PendingLoads.Count == 2), 0);

        // The failure text is the error's message, "N/A" without one, "Ad Is Null" for a load with neither.
        Assert.Equal(
        [
            "interstitial/ad_load_failed/tv_android_320x480/no fill/F2 = 999",
            "interstitial/ad_load_failed/tv_android_320x480/N/A/F4 = 999",
            "interstitial/ad_load_failed/tv_android_320x480/Ad Is Null/F3 = 999",
        ], rig.AdCounts().Where(c => c.Contains("ad_load_failed", StringComparison.Ordinal)).Take(3));
    }

    [Fact]
    public void A_load_that_never_answers_fails_after_the_time_out_and_an_ad_it_brings_late_is_given_up()
    {
        var rig = new AdsRig(settings: AdsSettings.Default with { LoadTimeoutSeconds = 10 });
        rig.Host.Step();
        rig.Host.Step();
        rig.SecondsUntil(() => rig.Mediation.PendingLoads.Count == 2);
        // Held because the library keeps the load pending after the helper has given up on it, so
        // it can still be answered late.
        var stuck = rig.Mediation.PendingLoads[0];

        Assert.Equal(10, rig.SecondsUntil(() => rig.AdCounts().Any(c => c.Contains("Load timed out", StringComparison.Ordinal))), 1);
        // Both slots were asked for together and neither was answered, so both have timed out by
        // now.
        Assert.Equal(2, rig.AdCounts().Count(c => c.StartsWith("interstitial/ad_load_failed/tv_android_320x480/Load timed out/", StringComparison.Ordinal)));
        var late = stuck.Succeed("late");
        Assert.Equal(FullscreenAdState.Invalidated, late.State);
        // The late ad was not kept, so there is nothing to show and the new game starts at once.
        rig.Helper.ShouldShowInterstitialAdForNewGame();
        Assert.Null(rig.Mediation.ShowingAd);
        Assert.Equal(1, rig.NewGames);

        // Asked again after the back-off, the slot is never dead for the run.
        // Slot 1's stuck load stays with the library, ignored; both slots load anew.
        Assert.Equal(1, rig.SecondsUntil(() => rig.Mediation.PendingLoads.Count == 3), 0);
        rig.Mediation.PendingLoads[1].Succeed("p0");
        rig.Helper.ShouldShowInterstitialAdForReplayGame();
        Assert.Equal("p0", rig.Mediation.ShowingAd!.WinningBidInfo!.PartnerId);
    }

    [Fact]
    public void A_load_that_throws_asks_for_its_slot_again_two_seconds_later()
    {
        var rig = new AdsRig();
        rig.Host.Step();
        rig.Host.Step();
        rig.Mediation.FullscreenLoadException = new InvalidOperationException("library broke");

        // Slot 0's load throws as it is asked for, slot 1's when it is awaited.
        rig.SecondsUntil(() => rig.Mediation.FullscreenLoadException is null);
        // Single also proves that slot 0's thrown load left nothing pending.
        rig.Mediation.PendingLoads.Single().Throw(new TimeoutException("awaited load broke"));

        Assert.Equal(2, rig.SecondsUntil(() => rig.Mediation.PendingLoads.Count == 2), 1);
        // Two first requests and two repeats: a request is counted even when its load throws,
        // though no load failure is counted for it.
        Assert.Equal(4, rig.AdCounts().Count(c => c.StartsWith("interstitial/ad_requested/", StringComparison.Ordinal)));
        Assert.DoesNotContain(rig.AdCounts(), c => c.Contains("ad_load_failed", StringComparison.Ordinal));
    }
}
