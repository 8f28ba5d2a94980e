/*
 * Turns the steps of banner and interstitial ads into counts, which AdCount completes with the
 * shared counter and value and hands to Count. A request stores a fresh id in Funnels, and later
 * calls for that banner or slot read it back, so the request has to be sent first. A count whose
 * id was never set still goes out, with a null genus.
 */
using Tavrin.Utilities;

namespace Tavrin.Operations.Analytics;

/// <summary>
/// The ads' counts ("ad_monetization", every value 999). Each request of the banner or of a slot opens a
/// funnel (a new id, the genus of every count of that load, show and close), so one cycle reads together.
/// </summary>
public static partial class YelmTrackEvents
{
    private const string AdMonetization = "ad_monetization";
    private const long AdValue = 999;

    private static readonly PerScene<AdFunnels> Funnels = new(static () => new AdFunnels());

    public static void SendBannerAdRequested(string adUnitId)
    {
        Funnels.Current.Banner = NewFunnel();
        AdCount("banner", "ad_requested", adUnitId, null, Funnels.Current.Banner);
    }

    public static void SendBannerAdLoaded(string adUnitId, string? networkName) =>
        AdCount("banner", "ad_loaded", adUnitId, networkName, Funnels.Current.Banner);

    public static void SendBannerAdFailed(string adUnitId) =>
        AdCount("banner", "ad_load_failed", adUnitId, null, Funnels.Current.Banner);

    public static void SendBannerAdClicked(string adUnitId, string? error) =>
        AdCount("banner", "ad_clicked", adUnitId, error, Funnels.Current.Banner);

    public static void SendInterstitialDidRequested(string adUnitId, int placementIndex)
    {
        var funnel = NewFunnel();
        // Index 0 has its own field and any other index shares the second one, the same split as
        // in SlotFunnel. If the two differed, a load or close would carry the other slot's id.
        if (placementIndex == 0) Funnels.Current.Interstitial = funnel;
        else Funnels.Current.Interstitial2 = funnel;
        AdCount("interstitial", "ad_requested", adUnitId, null, funnel);
    }

    public static void SendInterstitialDidLoad(string adUnitId, string? networkName, int placementIndex) =>
        AdCount("interstitial", "ad_loaded", adUnitId, networkName, SlotFunnel(placementIndex));

    /// <summary>
    /// The error takes the family level, where the load count puts the network name.
    /// </summary>
    public static void SendInterstitialLoadFailed(string adUnitId, string error, int placementIndex) =>
        AdCount("interstitial", "ad_load_failed", adUnitId, error, SlotFunnel(placementIndex));

    /// <summary>The class is the network: the ad unit is not among the levels of this count.</summary>
    public static void SendInterstitialStart(string adUnitId, string networkName, string triggeredFrom, int placementIndex) =>
        AdCount("interstitial", "ad_start", networkName, triggeredFrom, SlotFunnel(placementIndex));

    public static void SendInterstitialClose(string adUnitId, string? networkName, int placementIndex) =>
        AdCount("interstitial", "ad_close_button", adUnitId, networkName, SlotFunnel(placementIndex));

    /// <summary>
    /// Stands outside the funnels: the genus here is the network name, not an id. The family packs
    /// three values, so "USD", "exact" and "0.01" give "USD:exact:0.01"; a null part becomes empty
    /// but keeps its colon, as in "::0.01".
    /// </summary>
    public static void SendAdRevenueDetails(string? adType, string adUnit, string? precision, string? currencyCode, string? networkName, string revenue) =>
        Count(AdMonetization, adType ?? string.Empty, "ad_watch_details", adUnit, string.Join(':', currencyCode, precision, revenue), networkName, AdValue);

    private static string NewFunnel() => Guid.NewGuid().ToString();

    private static string? SlotFunnel(int placementIndex) =>
        placementIndex == 0 ? Funnels.Current.Interstitial : Funnels.Current.Interstitial2;

    private static void AdCount(string kingdom, string phylum, string? cls, string? family, string? genus) =>
        Count(AdMonetization, kingdom, phylum, cls, family, genus, AdValue);

    private sealed class AdFunnels
    {
        public string? Banner { get; set; }

        public string? Interstitial { get; set; }

        public string? Interstitial2 { get; set; }
    }
}
