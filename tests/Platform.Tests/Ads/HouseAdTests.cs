/*
 * Runs the mediation's house ads in a headless window of 450 by 800 and checks the order and
 * timing of what they report. The tests move time by hand: Step runs one frame, Advance runs a
 * span of seconds, and loads are answered only as frames run. The constructor's handlers write
 * each event as a short string into one shared list, so a single comparison checks both what was
 * heard and in which order. Taps and back key presses go in through the host's input and take
 * effect on the next Step.
 */
using System.Numerics;
using Platform.Ads;
using Platform.Hosting;
using Platform.UI.Rects;

namespace Platform.Tests.Ads;

/// <summary>The ad library's stand-in with house ads: it answers by itself, on later frames, and its card closes by a tap.</summary>
public sealed class HouseAdTests
{
    private readonly HeadlessHost host = new(450, 800);
    private readonly AdMediation ads;
    private readonly List<string> heard = [];

    public HouseAdTests()
    {
        ads = AdMediation.For(host.Scene);
        ads.HouseAds = true;
        ads.DidStart += e => heard.Add("started " + (e?.Code ?? "ok"));
        // A load without a bid has no partner id, so the line falls back to the error's code; the
        // error is read only in that case.
        ads.DidLoadBanner += (placement, _, bid, e) => heard.Add($"banner {placement} {bid?.PartnerId ?? e!.Code}");
        ads.DidClickBanner += (placement, _) => heard.Add("banner clicked");
        ads.DidRecordFullscreenImpression += (placement, _) => heard.Add("impression " + placement);
        ads.DidReceiveImpressionLevelRevenueData += (placement, data) => heard.Add("revenue " + placement + " " + (data["ilrd"] as IReadOnlyDictionary<string, object?>)!["ad_revenue"]);
    }

    [Fact]
    public void Every_answer_comes_on_a_later_frame_and_a_house_banner_stands_at_the_top_centre_until_hidden()
    {
        ads.Start("app", "signature");
        Assert.Empty(heard);
        host.Step();
        Assert.Equal(["started ok"], heard);

        var banner = ads.GetBannerView("strip", BannerAdSize.Standard);
        banner.Load(BannerAdScreenLocation.TopCenter);
        // The extra tenth of a second carries the clock past the fill time, so the banner and its
        // revenue line are both in before the comparison.
        host.Advance(ads.HouseAdFillSeconds + 0.1);

        Assert.Equal(["started ok", "banner strip house", "revenue strip 0"], heard);
        var strip = ads.HouseBannerStrip!;
        Assert.True(strip.Owner.ActiveInHierarchy);
        // World rects count y upwards: a strip 320 wide is centred at (450 - 320) / 2 = 65, and
        // its lower edge is at 800 - 50 = 750.
        Assert.Equal(new Rect(65, 750, 320, 50), strip.WorldRect);
        Tap(strip);
        Assert.Equal("banner clicked", heard[^1]);
        banner.SetVisibility(false);
        host.Step();
        Assert.False(strip.Owner.ActiveInHierarchy);
    }

    [Fact]
    public async Task A_house_interstitial_fills_shows_its_card_over_everything_and_a_tap_on_its_cross_closes_it()
    {
        var request = new FullscreenAdLoadRequest("full");
        var closes = new List<string>();
        request.DidClose += (ad, error) => closes.Add(ad.Request.PlacementName + " " + (error?.Code ?? "ok"));
        var load = ads.LoadFullscreenAd(request);
        // Stops just short of the fill time to prove the load is still open; the next 0.2 seconds
        // cross it.
        host.Advance(ads.HouseAdFillSeconds - 0.1);
        Assert.False(load.IsCompleted);
        host.Advance(0.2);
        var ad = (await load).Ad!;
        Assert.Equal(AdMediation.HousePartner, ad.WinningBidInfo!.PartnerId);

        Assert.Null((await ad.Show()).Error);
        host.Step();
        Assert.Equal(["impression full", "revenue full 0"], heard);
        var card = ads.HouseAdCard!;
        Assert.True(card.Owner.ActiveInHierarchy);
        Assert.True(card.WorldRect.Width > 300 && card.WorldRect.Height > 500, $"a card of {card.WorldRect} should fill most of the window");
        // A second show of the same ad, or of any ad while one is on screen, is refused.
        Assert.NotNull((await ad.Show()).Error);

        Tap(ads.HouseAdCloseButton!);

        Assert.Equal(["full ok"], closes);
        Assert.Equal(FullscreenAdState.Closed, ad.State);
        Assert.Null(ads.ShowingAd);
        Assert.False(card.Owner.ActiveInHierarchy);
    }

    [Fact]
    public async Task An_invalidated_ad_leaves_the_screen_without_a_close_and_cannot_be_shown_again()
    {
        // Counted rather than listed, because the test needs only that the number stays 0 after
        // Invalidate.
        var closes = 0;
        var request = new FullscreenAdLoadRequest("full");
        request.DidClose += (_, _) => closes++;
        var load = ads.LoadFullscreenAd(request);
        host.Advance(1);
        var ad = (await load).Ad!;
        await ad.Show();

        ad.Invalidate();
        host.Step();

        Assert.Equal(0, closes);
        Assert.False(ads.HouseAdCard!.Owner.ActiveInHierarchy);
        Assert.Equal("SHOW_FAILURE", (await ad.Show()).Error!.Code);
    }

    [Fact]
    public async Task The_back_key_closes_the_ad_on_screen_and_the_game_beneath_never_hears_it()
    {
        // The listener lives in the same scene as the ad, so it would count the first press if the
        // ad let it through. The second press, with the ad gone, proves that it does hear the key.
        var listener = host.Scene.CreateObject("game").AddBehaviour<BackKeyListener>();
        var load = ads.LoadFullscreenAd(new FullscreenAdLoadRequest("full"));
        host.Advance(1);
        var ad = (await load).Ad!;
        await ad.Show();

        host.Input.PressBackKey();
        host.Step();

        Assert.Equal(FullscreenAdState.Closed, ad.State);
        Assert.Equal(0, listener.Heard);
        host.Input.PressBackKey();
        host.Step();
        Assert.Equal(1, listener.Heard);
    }

    /// <summary>
    /// Presses and releases at the middle of the rect, then runs a frame so that the tap is
    /// handled. Pointer positions count y downwards, so y is flipped: the banner's centre (225,
    /// 775) becomes (225, 25).
    /// </summary>
    private void Tap(RectTransform rect)
    {
        var centre = rect.WorldRect.Center;
        var at = new Vector2(centre.X, host.Scene.Screen.Height - centre.Y);
        host.Input.PointerDown(at);
        host.Input.PointerUp(at);
        host.Step();
    }

    private sealed class BackKeyListener : Platform.Scenes.Behaviour
    {
        public int Heard { get; private set; }

        protected internal override void OnFrame()
        {
            if (Platform.Input.InputDispatcher.For(Scene).BackKeyWentDown) Heard++;
        }
    }
}
