using Tavrin.Utilities;

namespace Tavrin.Operations.Analytics;

// The advertising counts. Each request starts a funnel id that the load, show and close counts of the
// same slot carry, so the maker's analytics can join one ad's steps.
public static partial class YelmTrackEvents
{
    private const string AdMonetization = "ad_monetization";
    private const long AdValue = 999;

    private static readonly PerScene<AdFunnels> Funnels = new(static () => new AdFunnels());

    public static void SendBannerAdRequested(string adUnitId)
    {
        Funnels.Current.Banner = NewFunnelId();
        Ad("banner", "ad_requested", adUnitId, null, Funnels.Current.Banner);
    }

    public static void SendBannerAdLoaded(string adUnitId, string networkName) =>
        Ad("banner", "ad_loaded", adUnitId, networkName, Funnels.Current.Banner);

    public static void SendBannerAdFailed(string adUnitId) =>
        Ad("banner", "ad_load_failed", adUnitId, null, Funnels.Current.Banner);

    public static void SendBannerAdClicked(string adUnitId, string error) =>
        Ad("banner", "ad_clicked", adUnitId, error, Funnels.Current.Banner);

    public static void SendInterstitialDidRequested(string adUnitId, int placementIndex)
    {
        var funnel = NewFunnelId();
        Funnels.Current.SetInterstitial(placementIndex, funnel);
        Ad("interstitial", "ad_requested", adUnitId, null, funnel);
    }

    public static void SendInterstitialDidLoad(string adUnitId, string networkName, int placementIndex) =>
        Ad("interstitial", "ad_loaded", adUnitId, networkName, Funnels.Current.Interstitial(placementIndex));

    public static void SendInterstitialLoadFailed(string adUnitId, string error, int placementIndex) =>
        Ad("interstitial", "ad_load_failed", adUnitId, error, Funnels.Current.Interstitial(placementIndex));

    public static void SendInterstitialStart(string adUnitId, string networkName, string triggeredFrom, int placementIndex) =>
        Ad("interstitial", "ad_start", networkName, triggeredFrom, Funnels.Current.Interstitial(placementIndex));

    public static void SendInterstitialClose(string adUnitId, string networkName, int placementIndex) =>
        Ad("interstitial", "ad_close_button", adUnitId, networkName, Funnels.Current.Interstitial(placementIndex));

    /// <summary>"ad_monetization": adType / "ad_watch_details" / adUnit / currency:precision:revenue / networkName.</summary>
    public static void SendAdRevenueDetails(string adType, string adUnit, string precision, string currencyCode, string networkName, string revenue) =>
        Ad(adType, "ad_watch_details", adUnit, string.Join(':', currencyCode, precision, revenue), networkName);

    /// <summary>A new random GUID in its default text form: 32 lower-case hexadecimal digits in groups 8-4-4-4-12.</summary>
    internal static string NewFunnelId() => Guid.NewGuid().ToString();

    private static void Ad(string kingdom, string phylum, string? cls, string? family, string? genus) =>
        Count(AdMonetization, kingdom, phylum, cls, family, genus, AdValue);

    /// <summary>The current request's funnel of the banner and of each interstitial slot; none before a slot's first request.</summary>
    private sealed class AdFunnels
    {
        private string? interstitial;
        private string? interstitial2;

        public string? Banner { get; set; }

        public string? Interstitial(int placementIndex) => placementIndex == 0 ? interstitial : interstitial2;

        public void SetInterstitial(int placementIndex, string funnel)
        {
            if (placementIndex == 0) interstitial = funnel;
            else interstitial2 = funnel;
        }
    }
}
