using Platform.Diagnostics;
using Platform.Input;
using Platform.Scenes;
using Platform.UI.Rects;

namespace Platform.Ads;

/// <summary>
/// Stands in for the ad-mediation service's client library: start, banner views, full-screen ads loaded
/// ahead and shown on request, impression and revenue events. Nothing reaches a network. Loads are
/// answered by script (the default: tests answer each pending load, banner and show as they choose) or,
/// with <see cref="HouseAds"/>, by the library itself with its plain house ad after
/// <see cref="HouseAdFillSeconds"/>: a strip for the banner, a full-screen card with a close button for a
/// full-screen ad. One per scene (<see cref="For"/>); everything runs on the engine thread and every
/// event is raised there, never inside the call that asked for it.
/// </summary>
public sealed class AdMediation : IFrameSystem
{
    /// <summary>The partner id of the house ad's bids.</summary>
    public const string HousePartner = "house";

    /// <summary>The error code of a show the library refuses.</summary>
    public const string ShowFailureCode = "SHOW_FAILURE";

    /// <summary>After the behaviours and the tweens: what they asked for this frame is answered from the next one.</summary>
    public const int FrameOrder = 900;

    /// <summary>After the input, before the behaviours: a full-screen ad takes the back key before the game sees it.</summary>
    public const int BackKeyOrder = -900;

    private static readonly SceneValues<AdMediation> Instances = new();

    private readonly List<PendingFullscreenLoad> pending = [];
    private readonly List<BannerAdView> banners = [];
    private readonly List<ScheduledCall> scheduled = [];
    private readonly List<ScheduledCall> due = [];
    private HouseAdScreens? screens;
    private int loadIds;

    private AdMediation(Scene scene) => Scene = scene;

    /// <summary>The library as the scene sees it, made on first use.</summary>
    public static AdMediation For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Instances.GetOrCreate(scene, () =>
        {
            var mediation = new AdMediation(scene);
            scene.AddSystem(mediation, FrameOrder);
            scene.AddSystem(new BackKeySystem(mediation), BackKeyOrder);
            return mediation;
        });
    }

    public Scene Scene { get; }

    /// <summary>Every load is filled with the house ad by the library itself; otherwise loads wait for a script.</summary>
    public bool HouseAds { get; set; }

    /// <summary>How long the house ad takes to fill a load, in real seconds.</summary>
    public float HouseAdFillSeconds { get; set; } = 0.5f;

    /// <summary>What the next start reports: no error unless a test says so.</summary>
    public AdError? StartError { get; set; }

    /// <summary>When set, the next banner load throws it.</summary>
    public Exception? BannerLoadException { get; set; }

    /// <summary>When set, the next full-screen load throws it (before returning its task).</summary>
    public Exception? FullscreenLoadException { get; set; }

    public int StartCount { get; private set; }

    public bool IsStarted { get; private set; }

    public string? AppId { get; private set; }

    /// <summary>Full-screen loads not answered yet, oldest first.</summary>
    public IReadOnlyList<PendingFullscreenLoad> PendingLoads => pending;

    public IReadOnlyList<BannerAdView> BannerViews => banners;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullscreenAd? ShowingAd { get; private set; }

    /// <summary>The house ad's strip in the window (active while a loaded banner is visible); null until one was loaded.</summary>
    public RectTransform? HouseBannerStrip => screens?.Banner;

    /// <summary>The card of the full-screen ad on screen; null until one was shown.</summary>
    public RectTransform? HouseAdCard => screens?.Card;

    /// <summary>The card's close button; null until an ad was shown.</summary>
    public RectTransform? HouseAdCloseButton => screens?.CloseButton;

    /// <summary>The start finished; the error says why it did not work.</summary>
    public event Action<AdError?>? DidStart;

    /// <summary>A banner load finished: placement, load id, winning bid (none on failure), error.</summary>
    public event Action<string, string, BidInfo?, AdError?>? DidLoadBanner;

    /// <summary>The player clicked a banner: placement, error.</summary>
    public event Action<string, AdError?>? DidClickBanner;

    public event Action<string, BidInfo?>? DidRecordBannerImpression;

    public event Action<string, BidInfo?>? DidRecordFullscreenImpression;

    /// <summary>The revenue of one impression: placement and the impression data, a JSON-like tree with the figures under "ilrd".</summary>
    public event Action<string, IReadOnlyDictionary<string, object?>>? DidReceiveImpressionLevelRevenueData;

    /// <summary>Starts the library; <see cref="DidStart"/> follows on a later frame.</summary>
    public void Start(string appId, string appSignature)
    {
        ArgumentException.ThrowIfNullOrEmpty(appId);
        ArgumentException.ThrowIfNullOrEmpty(appSignature);
        StartCount++;
        AppId = appId;
        var error = StartError;
        Schedule(0, () =>
        {
            if (error is null) IsStarted = true;
            DidStart?.Invoke(error);
        });
    }

    public BannerAdView GetBannerView(string placement, BannerAdSize size)
    {
        ArgumentException.ThrowIfNullOrEmpty(placement);
        var view = new BannerAdView(this, placement, size);
        banners.Add(view);
        return view;
    }

    /// <summary>Loads a full-screen ad; the task ends when the load is answered.</summary>
    public Task<FullscreenAdLoadResult> LoadFullscreenAd(FullscreenAdLoadRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        ThrowIfScripted(banner: false);
        var load = new PendingFullscreenLoad(this, request, NextLoadId());
        pending.Add(load);
        if (HouseAds) Schedule(HouseAdFillSeconds, () => { if (!load.IsAnswered) load.Succeed(); });
        return load.Task;
    }

    /// <summary>Raises the revenue event as the library does after an impression.</summary>
    public void RaiseImpressionLevelRevenueData(string placement, IReadOnlyDictionary<string, object?> impressionData) =>
        DidReceiveImpressionLevelRevenueData?.Invoke(placement, impressionData);

    /// <summary>The house ad's close button, or the player's way out of any shown ad.</summary>
    public bool CloseShowingAd()
    {
        if (ShowingAd is not { } ad) return false;
        ad.Close();
        return true;
    }

    void IFrameSystem.RunFrame(FrameClock clock)
    {
        RunDue(clock);
        screens?.Update(banners, ShowingAd);
        if (screens is null && banners.Exists(static b => b.IsLoaded && b.IsVisible)) (screens = new HouseAdScreens(this)).Update(banners, ShowingAd);
    }

    internal void ThrowIfScripted(bool banner)
    {
        var exception = banner ? BannerLoadException : FullscreenLoadException;
        if (exception is null) return;
        if (banner) BannerLoadException = null;
        else FullscreenLoadException = null;
        throw exception;
    }

    internal string NextLoadId() => "load-" + ++loadIds;

    internal void Answered(PendingFullscreenLoad load) => pending.Remove(load);

    internal void RaiseBannerLoaded(string placement, string loadId, BidInfo? bid, AdError? error) =>
        DidLoadBanner?.Invoke(placement, loadId, bid, error);

    internal void RaiseBannerClicked(string placement, AdError? error) => DidClickBanner?.Invoke(placement, error);

    internal void BeginShow(FullscreenAd ad)
    {
        ShowingAd = ad;
        (screens ??= new HouseAdScreens(this)).Update(banners, ad);
        Schedule(0, () =>
        {
            DidRecordFullscreenImpression?.Invoke(ad.Request.PlacementName, ad.WinningBidInfo);
            if (HouseAds) RaiseHouseImpression(ad.Request.PlacementName, "interstitial", banner: false);
        });
    }

    internal void EndShow(FullscreenAd ad)
    {
        if (ShowingAd != ad) return;
        ShowingAd = null;
        screens?.Update(banners, null);
    }

    /// <summary>The house ad earns nothing, but reports its impression as every ad does.</summary>
    internal void RaiseHouseImpression(string placement, string format, bool banner)
    {
        var bid = new BidInfo(HousePartner);
        if (banner) DidRecordBannerImpression?.Invoke(placement, bid);
        RaiseImpressionLevelRevenueData(placement, new Dictionary<string, object?>
        {
            ["placement_name"] = placement,
            ["ilrd"] = new Dictionary<string, object?>
            {
                ["precision"] = "exact",
                ["placement_type"] = format,
                ["currency_type"] = "USD",
                ["network_type"] = HousePartner,
                ["ad_revenue"] = 0.0,
            },
        });
    }

    internal void Schedule(float seconds, Action call) =>
        scheduled.Add(new ScheduledCall(Scene.Clock.FrameCount, Scene.Clock.UnscaledTime + Math.Max(0, seconds), call));

    private void RunDue(FrameClock clock)
    {
        if (scheduled.Count == 0) return;
        due.Clear();
        foreach (var call in scheduled)
            if (call.Frame < clock.FrameCount && call.Due <= clock.UnscaledTime) due.Add(call);
        if (due.Count == 0) return;
        scheduled.RemoveAll(due.Contains);
        foreach (var call in due)
        {
            // A listener's fault must not cost the other answers of this frame.
            try
            {
                call.Run();
            }
            catch (Exception e)
            {
                EngineLog.Exception("An ad-mediation listener", e);
            }
        }
    }

    /// <summary>The back key closes the ad on screen, as its cross does; the game underneath never gets it.</summary>
    private sealed class BackKeySystem(AdMediation owner) : IFrameSystem
    {
        public void RunFrame(FrameClock clock)
        {
            if (owner.ShowingAd is null) return;
            if (InputDispatcher.For(owner.Scene).ConsumeBackKey()) owner.CloseShowingAd();
        }
    }

    private sealed class ScheduledCall(long frame, double due, Action run)
    {
        public long Frame { get; } = frame;

        public double Due { get; } = due;

        public Action Run { get; } = run;
    }
}
