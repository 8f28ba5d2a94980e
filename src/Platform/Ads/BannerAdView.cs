using System.Numerics;

namespace Platform.Ads;

/// <summary>
/// One banner placement of the mediation library. It loads at a screen location and, once loaded and
/// visible, stands in its strip. Tests answer a load (or a refresh) with <see cref="CompleteLoad"/> or <see cref="FailLoad"/>
/// and click it with <see cref="Click"/>; with house ads the library answers by itself.
/// </summary>
public sealed class BannerAdView
{
    private readonly AdMediation owner;
    private int loads;

    internal BannerAdView(AdMediation owner, string placement, BannerAdSize size)
    {
        this.owner = owner;
        Placement = placement;
        Size = size;
    }

    public string Placement { get; }

    public BannerAdSize Size { get; }

    /// <summary>Density-independent pixels: 320 x 50 or 728 x 90.</summary>
    public Vector2 Dimensions => Size == BannerAdSize.Leaderboard ? new Vector2(728, 90) : new Vector2(320, 50);

    public bool IsVisible { get; private set; } = true;

    public bool IsLoaded { get; private set; }

    public bool IsLoading { get; private set; }

    public BannerAdScreenLocation? Location { get; private set; }

    /// <summary>How many loads were asked for.</summary>
    public int LoadCount => loads;

    /// <summary>The id of the current (or last) load.</summary>
    public string LoadId { get; private set; } = string.Empty;

    public void SetVisibility(bool visible) => IsVisible = visible;

    /// <summary>Starts a load; its outcome arrives as the library's banner-loaded event, never inside this call.</summary>
    public void Load(BannerAdScreenLocation location)
    {
        owner.ThrowIfScripted(banner: true);
        Location = location;
        IsLoading = true;
        loads++;
        LoadId = owner.NextLoadId();
        if (owner.HouseAds) owner.Schedule(owner.HouseAdFillSeconds, () => { if (IsLoading) CompleteLoad(); });
    }

    /// <summary>A load (or the banner's own refresh) brought an ad of <paramref name="partnerId"/>.</summary>
    public void CompleteLoad(string partnerId = AdMediation.HousePartner)
    {
        IsLoading = false;
        IsLoaded = true;
        owner.RaiseBannerLoaded(Placement, LoadId, new BidInfo(partnerId), null);
        if (owner.HouseAds) owner.RaiseHouseImpression(Placement, "banner", banner: true);
    }

    /// <summary>A load (or the banner's own refresh) failed; a banner shown before stays.</summary>
    public void FailLoad(AdError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        IsLoading = false;
        owner.RaiseBannerLoaded(Placement, LoadId, null, error);
    }

    /// <summary>The player clicked the banner.</summary>
    public void Click(AdError? error = null) => owner.RaiseBannerClicked(Placement, error);
}
