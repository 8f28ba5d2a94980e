/*
 * Takes the revenue data the ad mediation library sends with an impression and passes it on to
 * three receivers: the game's own event tracking, the user acquisition service and mobile
 * analytics. The handler is subscribed in InitAdMob and removed in OnDestroy. It logs the raw
 * data, looks up the nested "ilrd" tree, and reports only once "ad_revenue" has proved to be a
 * finite number. The small helpers below it read the loosely typed trees, which may be generic or
 * non-generic dictionaries.
 */
using System.Collections;
using System.Globalization;
using Quorvel.Core.JsonUtil;
using Tavrin.Operations;
using Tavrin.Operations.Analytics;
using Vantrel.Core.Packages;
using Logger = Tavrin.Utilities.Logging.Logger;

namespace Tavrin.Ads;

/// <summary>The revenue of each impression, to analytics, install attribution and mobile analytics.</summary>
public sealed partial class AdsHelper
{
    public const string AdPlatform = "Helium";
    /// <summary>
    /// Twelve fixed decimals keep tiny amounts out of exponent form: 0.0000123 becomes
    /// "0.000012300000", where the default text would be "1.23E-05".
    /// </summary>
    public const string RevenueFormat = "F12";

    /// <summary>
    /// Guard logs whatever is thrown in here, so nothing reaches the library; a throw from one
    /// receiver also skips those after it.
    /// </summary>
    private void DidReceiveImpressionLevelRevenueData(string placement, IReadOnlyDictionary<string, object?> impressionData) =>
        Guard(nameof(DidReceiveImpressionLevelRevenueData), () =>
        {
            Logger.Info("DidReceiveImpressionLevelRevenueData " + placement + ": " + AsJson(impressionData));
            // Data without its figures or with a revenue that is no number is reported by no one: one line, no count.
            if (!TryGet(impressionData, "ilrd", out var ilrd) || ilrd is null || !IsTree(ilrd))
            {
                Logger.Error($"Impression data of {placement} without \"ilrd\": revenue not reported");
                return;
            }

            // A revenue sent as text, such as "0.01", is refused like a missing one; zero passes
            // and is reported.
            if (!TryGet(ilrd, "ad_revenue", out var revenueValue) || !TryNumber(revenueValue, out var revenue))
            {
                Logger.Error($"Impression data of {placement} has no numeric \"ad_revenue\": revenue not reported");
                return;
            }

            var precision = Text(ilrd, "precision");
            var adType = Text(ilrd, "placement_type");
            var currency = Text(ilrd, "currency_type");
            var network = Text(ilrd, "network_type");
            var revenueText = revenue.ToString(RevenueFormat, CultureInfo.InvariantCulture);
            // Missing texts go out as null here, while the two calls below turn them into empty
            // strings.
            YelmTrackEvents.SendAdRevenueDetails(adType, placement, precision, currency, network, revenueText);
            PackageProvider.Instance.UserAcquisitionService.SendAdRevenueDetails(revenueText, currency ?? string.Empty);
            MobileAnalytics.LogEvent("ad_impression",
                new MobileAnalyticsParameter("ad_platform", AdPlatform),
                new MobileAnalyticsParameter("ad_source", network ?? string.Empty),
                new MobileAnalyticsParameter("ad_unit_name", placement),
                new MobileAnalyticsParameter("ad_format", adType ?? string.Empty),
                new MobileAnalyticsParameter("value", revenue),
                new MobileAnalyticsParameter("currency", currency ?? string.Empty));
        });

    // The log line must not cost the report: a tree that cannot be written is named, not thrown.
    private static string AsJson(IReadOnlyDictionary<string, object?> data)
    {
        try
        {
            // The copy is made only for a map that does not also implement IDictionary.
            return Json.Serialize(data as IDictionary ?? data.ToDictionary(p => p.Key, p => p.Value));
        }
        catch (InvalidOperationException e)
        {
            return "(not written: " + e.Message + ")";
        }
    }

    /// <summary>
    /// Accepts the same three shapes TryGet can read; keep the two in step.
    /// </summary>
    private static bool IsTree(object value) => value is IDictionary or IReadOnlyDictionary<string, object?> or IDictionary<string, object?>;

    private static bool TryGet(object tree, string key, out object? value)
    {
        value = null;
        switch (tree)
        {
            case IReadOnlyDictionary<string, object?> map:
                return map.TryGetValue(key, out value);
            case IDictionary<string, object?> map:
                return map.TryGetValue(key, out value);
            // Contains tells an absent key from one stored with null, which counts as found.
            case IDictionary map when map.Contains(key):
                value = map[key];
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Null means the key is absent; a key present with a null value gives an empty string.
    /// </summary>
    private static string? Text(object tree, string key) =>
        TryGet(tree, key, out var value) ? Convert.ToString(value, CultureInfo.InvariantCulture) : null;

    private static bool TryNumber(object? value, out double number)
    {
        // Null, text and other types become NaN, so the finite check below refuses them along with
        // real NaN and infinities.
        number = value switch
        {
            double d => d,
            float f => f,
            decimal m => (double)m,
            long l => l,
            int i => i,
            short s => s,
            sbyte b => b,
            ulong u => u,
            uint u => u,
            ushort u => u,
            byte b => b,
            _ => double.NaN,
        };
        return double.IsFinite(number);
    }
}
