using Platform.Ads;
using Platform.Net;
using Platform.Scenes;
using Platform.Time;
using Platform.Tweening;
using Tavrin.Operations.Analytics;
using Tavrin.Utilities;
using Logger = Tavrin.Utilities.Logging.Logger;

namespace Tavrin.Ads;

/// <summary>
/// Runs the advertising: one banner at the top of the screen and two interstitial slots loaded ahead, one
/// of which stands before each new deal or replay. The screens ask ("NewGameClicked", "ReplayGameClicked");
/// the helper shows a loaded interstitial and, once it is over (or at once when none is loaded), broadcasts
/// exactly one "StartNewGame" or "StartReplayGame". Every ad step is counted, revenue is reported.
/// Every wait ignores the game's time scale. They run on a tween engine of the helper's own, stepped
/// by its frames: a retry minutes away is no animation, and the table is still while one is pending.
/// </summary>
public sealed partial class AdsHelper : Behaviour
{
    /// <summary>Seconds between two in-game interstitials.</summary>
    public const int IN_GAME_INTERSTITIAL_COOLDOWN = 200;

    public const float OfflineStartWait = 20;
    public const float OfflineBannerWait = 10;
    public const float OfflineSlotWait = 20;
    public const float SlotsAfterStart = 1;
    public const float SlotRetryAfterException = 2;
    public const float LongestBackoff = 30;

    public const string NotAvailable = "N/A";
    public const string AdIsNull = "Ad Is Null";
    public const string LoadTimedOut = "Load timed out";

    private const string PhoneBanner = "tv_android_320x50";
    private const string TabletBanner = "tv_android_728x90";
    private const string PhoneInterstitial = "tv_android_320x480";
    private const string TabletInterstitial = "tv_android_768x1024";

    private readonly TweenEngine delays = new(16, 0);
    private readonly int[] loadAttempts = new int[2];
    private readonly Tween[] slotWaits = new Tween[2];
    private readonly Tween[] loadTimeouts = new Tween[2];
    private Tween startWait;
    private Tween bannerWait;
    private AdMediation? subscribedTo;
    private ShowInProgress? showing;

    private bool _shouldHideBanner;
    private int bannerLoadRetryCount;
    private int interstitialLoadRetryCount;
    private int interstitial2LoadRetryCount;
    private DateTime lastInterstitialShowDate = WallClock.UtcNow;
    private BannerAdView? bannerView;
    private FullscreenAd? interstitial;
    private FullscreenAd? interstitial2;
    private InterstitialCompletedType interstitialCompletedType;

    /// <summary>The ad-mediation library; the scene's unless set before the first frame.</summary>
    public AdMediation? Mediation { get; set; }

    /// <summary>The device's internet reachability, asked before each start and load; tests give their own.</summary>
    public Func<NetworkReachability> Reachability { get; set; } = Platform.Net.Reachability.Internet;

    public AdsSettings Settings { get; set; } = AdsSettings.Default;

    public static string BannerPlacement => ShouldUseTabletPlacement() ? TabletBanner : PhoneBanner;

    public static string InterstitialPlacement => ShouldUseTabletPlacement() ? TabletInterstitial : PhoneInterstitial;

    public static string Interstitial2Placement => ShouldUseTabletPlacement() ? TabletInterstitial : PhoneInterstitial;

    /// <summary>An interstitial is on screen: requests for a deal wait for it.</summary>
    public bool IsShowingInterstitial => showing is not null;

    /// <summary>What the player asked for last: what starts once the interstitial is over.</summary>
    public InterstitialCompletedType CompletedType => interstitialCompletedType;

    /// <summary>On Android by the screen's width in density-independent pixels, elsewhere by the tablet rule.</summary>
    public static bool ShouldUseTabletPlacement() =>
        DeviceMeasurements.IsAndroid() ? DeviceMeasurements.IsAndroidScreenDpiExceeds(728) : DeviceMeasurements.IsTablet();

    /// <summary>Height of the banner in density-independent units: 90 for the tablet placement, else 50.</summary>
    public static int BannerHeight() => ShouldUseTabletPlacement() ? 90 : 50;

    /// <summary>min((c div 2) × 5 + 1, 30) seconds after the c-th failure in a row.</summary>
    public static float Backoff(int failures) => Math.Min(failures / 2 * 5 + 1, LongestBackoff);

    protected override void OnCreate()
    {
        MostrelMessenger.AddListener(MostrelMessengerEvents.ShouldShowBannerAd, ShouldShowBannerAd);
        MostrelMessenger.AddListener(MostrelMessengerEvents.ShouldHideBannerAd, ShouldHideBannerAd);
        MostrelMessenger.AddListener(MostrelMessengerEvents.NewGameClicked, ShouldShowInterstitialAdForNewGame);
        MostrelMessenger.AddListener(MostrelMessengerEvents.ReplayGameClicked, ShouldShowInterstitialAdForReplayGame);
    }

    protected override void OnStart() => InitAdMob();

    protected override void OnFrame() => delays.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);

    protected override void OnDestroy()
    {
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.ShouldShowBannerAd, ShouldShowBannerAd);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.ShouldHideBannerAd, ShouldHideBannerAd);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.NewGameClicked, ShouldShowInterstitialAdForNewGame);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.ReplayGameClicked, ShouldShowInterstitialAdForReplayGame);
        if (subscribedTo is { } mediation)
        {
            mediation.DidStart -= OnInitHelium;
            mediation.DidLoadBanner -= DidLoadBanner;
            mediation.DidClickBanner -= DidClickBanner;
            mediation.DidRecordBannerImpression -= DidRecordBannerImpression;
            mediation.DidRecordFullscreenImpression -= DidRecordInterstitialImpression;
            mediation.DidReceiveImpressionLevelRevenueData -= DidReceiveImpressionLevelRevenueData;
            subscribedTo = null;
        }
    }

    public void ShouldShowBannerAd()
    {
        _shouldHideBanner = false;
        bannerView?.SetVisibility(true);
    }

    public void ShouldHideBannerAd()
    {
        _shouldHideBanner = true;
        bannerView?.SetVisibility(false);
    }

    /// <summary>The value in micros as units, invariant text.</summary>
    public static string CalculateRevenueInUnits(double valueInMicros) =>
        (valueInMicros * 0.000001).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void InitAdMob()
    {
        if (!IsOnline())
        {
            startWait = After(OfflineStartWait, InitAdMob);
            return;
        }

        var mediation = Mediation ??= AdMediation.For(Scene);
        if (subscribedTo is null)
        {
            mediation.DidStart += OnInitHelium;
            mediation.DidLoadBanner += DidLoadBanner;
            mediation.DidClickBanner += DidClickBanner;
            mediation.DidRecordBannerImpression += DidRecordBannerImpression;
            mediation.DidRecordFullscreenImpression += DidRecordInterstitialImpression;
            mediation.DidReceiveImpressionLevelRevenueData += DidReceiveImpressionLevelRevenueData;
            subscribedTo = mediation;
        }

        try
        {
            mediation.Start(Settings.AppId, Settings.AppSignature);
        }
        catch (Exception e)
        {
            // A library that cannot start now may start later; the game goes on without ads meanwhile.
            Logger.Error("The ad service did not start: " + e.Message);
            startWait = After(OfflineStartWait, InitAdMob);
        }
    }

    private void OnInitHelium(AdError? error) => Guard(nameof(OnInitHelium), () =>
    {
        Logger.Info("OnInitHelium: " + (error?.ToString() ?? string.Empty));
        RequestBanner();
        for (var slot = 0; slot < 2; slot++)
        {
            var index = slot;
            slotWaits[index].Kill();
            slotWaits[index] = After(SlotsAfterStart, () => RequestInterstitial(index));
        }
    });

    private void DidRecordBannerImpression(string placement, BidInfo? bid)
    {
    }

    private void DidRecordInterstitialImpression(string placement, BidInfo? bid)
    {
    }

    private bool IsOnline()
    {
        try
        {
            return Reachability() != NetworkReachability.NotReachable;
        }
        catch (Exception e)
        {
            Logger.Warn("Reachability could not be read: " + e.Message);
            return false;
        }
    }

    private Tween After(float seconds, Action call) => delays.DelayedCall(seconds, call, ignoreTimeScale: true);

    /// <summary>A library callback never throws back into the library.</summary>
    private static void Guard(string callback, Action body)
    {
        try
        {
            body();
        }
        catch (Exception e)
        {
            Logger.Error(callback + " failed: " + e.Message);
        }
    }

    /// <summary>The library's error as the counts carry it: its message, "N/A" without one.</summary>
    private static string? ErrorText(AdError? error) => error is null ? null : error.Message ?? NotAvailable;
}
