/*
 * Raises impression data from the scripted ad library and reads what the helper passes on from the
 * shared OperationsRecord. Started brings the library up and empties that record, so the calls
 * compared afterwards come from the raised impression alone. Figures builds a sound set of revenue
 * figures and Impression wraps it the way the library delivers it; the damaged cases spoil one of
 * the two layers before raising it.
 */
using System.Globalization;
using Tavrin.Operations;

namespace Game.Tests.Ads;

/// <summary>Impression-level revenue: to the analytics catalogue, install attribution and mobile analytics, or, when damaged, to no one.</summary>
public sealed class AdRevenueTests : BusScope
{
    /// <summary>
    /// The key names the layer to spoil: "no ilrd" leaves the figures out, "ilrd" puts a text in
    /// their place, and other keys change one figure. A null value there removes the figure
    /// altogether.
    /// </summary>
    public static TheoryData<string, object?> DamagedFigures() => new()
    {
        { "no ilrd", null },
        { "ilrd", "a text, not an object" },
        { "ad_revenue", "0.5 USD" },
        { "ad_revenue", null },
        { "ad_revenue", double.NaN },
        { "ad_revenue", true },
    };

    [Fact]
    public void A_revenue_is_sent_as_twelve_decimals_whatever_the_culture_with_the_events_parameters_in_order()
    {
        var rig = Started();
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a format that followed the culture would give
        // 0,001234500000 and fail the comparison.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            rig.Mediation.RaiseImpressionLevelRevenueData(AdsRig.Phone, Impression(Figures(0.0012345)));
        }
        finally
        {
            // Restored even when the call throws, so that later code on this thread does not run
            // under German formatting.
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(
        [
            "track ad_monetization: interstitial/ad_watch_details/tv_android_320x480/USD:estimated:0.001234500000/bidding_net = 999",
            "attribution ad_monetization af_revenue=0.001234500000 af_currency=USD",
            "mobile analytics ad_impression: ad_platform=Helium, ad_source=bidding_net, ad_unit_name=tv_android_320x480, ad_format=interstitial, value=0.0012345, currency=USD",
        ], OperationsRecord.Calls);
    }

    [Theory]
    [MemberData(nameof(DamagedFigures))]
    public void Damaged_impression_data_reports_no_revenue_and_throws_nothing_into_the_library(string key, object? value)
    {
        var rig = Started();
        var figures = Figures(0.25);
        IReadOnlyDictionary<string, object?> data;
        if (key == "no ilrd")
        {
            data = new Dictionary<string, object?> { ["placement_name"] = AdsRig.Phone };
        }
        else if (key == "ilrd")
        {
            data = new Dictionary<string, object?> { ["ilrd"] = value };
        }
        else
        {
            if (value is null) figures.Remove(key);
            else figures[key] = value;
            data = Impression(figures);
        }

        rig.Mediation.RaiseImpressionLevelRevenueData(AdsRig.Phone, data);
        Assert.Empty(OperationsRecord.Calls);

        // The next report is whole again.
        rig.Mediation.RaiseImpressionLevelRevenueData(AdsRig.Phone, Impression(Figures(0.25)));
        // Finding this call after a damaged report shows that the damage did not stop the
        // reporting.
        Assert.Contains("attribution ad_monetization af_revenue=0.250000000000 af_currency=USD", OperationsRecord.Calls);
    }

    private static AdsRig Started()
    {
        var rig = new AdsRig();
        rig.Host.Step();
        rig.Host.Step();
        // The start already records calls, such as the banner's request, which would break the
        // exact and empty comparisons.
        OperationsRecord.Clear();
        return rig;
    }

    private static Dictionary<string, object?> Figures(object revenue) => new()
    {
        ["precision"] = "estimated",
        ["placement_type"] = "interstitial",
        ["currency_type"] = "USD",
        ["network_type"] = "bidding_net",
        ["ad_revenue"] = revenue,
    };

    private static Dictionary<string, object?> Impression(Dictionary<string, object?> figures) =>
        new() { ["placement_name"] = AdsRig.Phone, ["ilrd"] = figures };
}
