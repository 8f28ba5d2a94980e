/*
 * Turns real-money purchases and movements of in-game currency into tracking calls and hook
 * events. Both public methods hand Report one lambda of checks and one of work, and the work runs
 * only when the checks have passed. For economy actions the check lambda also parses the category
 * path and leaves the pieces in captured locals for the work lambda, so the two must run in that
 * order. The sampler can hold back the tracking of an economy action, but purchases don't ask it;
 * the hooks are raised either way.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Drak.Services.Track;
using Taxonomy = Quorvel.Drak.Services.Track.Taxonomy;

namespace Quorvel.Metrics.Analytics;

// Purchases and the game's virtual economy.
public sealed partial class AnalyticsService
{
    /// <summary>
    /// Fixed-width table: three letters and one space per code. The loop below steps by four, so an
    /// entry of another width would shift the codes after it.
    /// </summary>
    private const string CurrencyCodeText =
        "AED AFN ALL AMD ANG AOA ARS AUD AWG AZN BAM BBD BDT BGN BHD BIF BMD BND BOB BOV BRL BSD BTN BWP BYR BZD CAD CDF CHE CHF CHW CLF CLP CNY COP COU CRC CUC CUP CVE CZK DJF DKK DOP DZD EGP ERN ETB EUR FJD FKP GBP GEL GHS GIP GMD GNF GTQ GYD HKD HNL HRK HTG HUF IDR ILS INR IQD IRR ISK JMD JOD JPY KES KGS KHR KMF KPW KRW KWD KYD KZT LAK LBP LKR LRD LSL LYD MAD MDL MGA MKD MMK MNT MOP MRO MUR MVR MWK MXN MXV MYR MZN NAD NGN NIO NOK NPR NZD OMR PAB PEN PGK PHP PKR PLN PYG QAR RON RSD RUB RWF SAR SBD SCR SDG SEK SGD SHP SLL SOS SRD SSP STD SYP SZL THB TJS TMT TND TOP TRY TTD TWD TZS UAH UGX USD USN USS UYI UYU UZS VEF VND VUV WST XAF XAG XAU XBA XBB XBC XBD XCD XDR XFU XOF XPD XPF XPT XSU XTS XUA XXX YER ZAR ZMW CNH CNT GGP JEP IMP KID SLS PRB TVD BTC XBT ";

    /// <summary>
    /// Built on first use and then shared by later lookups; nothing here changes the set
    /// afterwards.
    /// </summary>
    private static readonly Lazy<HashSet<string>> KnownCurrencies = new(() =>
    {
        // Ordinal comparison makes the lookup case-sensitive: "USD" is found, "usd" is not.
        var codes = new HashSet<string>(StringComparer.Ordinal);
        // Reads at 0, 4, 8 and so on: index 0 gives "AED", index 4 gives "AFN". Testing i + 3
        // rather than i + 4 lets the last code count with or without a space after it.
        for (var i = 0; i + 3 <= CurrencyCodeText.Length; i += 4)
        {
            codes.Add(CurrencyCodeText.Substring(i, 3));
        }

        return codes;
    });

    internal static bool IsKnownCurrency(string? code) => !string.IsNullOrEmpty(code) && KnownCurrencies.Value.Contains(code);

    public override bool OnSuccessfulPurchase(
        TransactionInfo? transactionInfo, string? localCurrency, double priceInLocalCurrency, string? gameCurrency,
        double amountOfGameCurrencyPurchased, double priceInUSD) =>
        Report(
            nameof(OnSuccessfulPurchase),
            (ref MultiPreconditions checks) =>
            {
                // The ?. lets a null transaction fail this check instead of throwing, and the work
                // below relies on it when it reads TransactionId.
                checks.False(string.IsNullOrEmpty(transactionInfo?.TransactionId), "Transaction info or transaction Id has not been set during OnSuccessfulPurchase() call.");
                checks.True(IsKnownCurrency(localCurrency), "Currency '{0}' is not correct during OnSuccessfulPurchase() call.", localCurrency);
                checks.True(priceInLocalCurrency > 0, "Local currency price '{0}' must be strictly positive.", priceInLocalCurrency);
                checks.False(string.IsNullOrEmpty(gameCurrency), "Game currency has not been set during OnSuccessfulPurchase() call.");
                checks.True(amountOfGameCurrencyPurchased > 0, "Amount of game currency '{0}' must be strictly positive.", amountOfGameCurrencyPurchased);
                checks.True(priceInUSD > 0, "Product price '{0}' must be strictly positive.", priceInUSD);
            },
            () =>
            {
                // LogPayment takes whole numbers, so the casts drop any fraction; the hook after
                // it receives the full doubles, the local currency and the USD price.
                Track!.LogPayment(
                    (int)amountOfGameCurrencyPurchased, gameCurrency, Provider.Android, transactionInfo!.TransactionId, amount2: (int)priceInLocalCurrency);
                hooks!.RaiseSuccessfulPurchase(transactionInfo, localCurrency, priceInLocalCurrency, gameCurrency, amountOfGameCurrencyPurchased, priceInUSD);
            });

    public override bool OnGameEconomyAction(
        string? currency, string? categoryAndFeaturePath, GameEconomy gameEconomy, double amount, double balanceAfter,
        double? paidAmountIfMixedSpend)
    {
        var path = categoryAndFeaturePath?.Trim() ?? string.Empty;
        // Filled in by the check lambda and read by the work lambda; both capture the same
        // variables.
        string?[] levels = [];
        string? genus = null;
        return Report(
            nameof(OnGameEconomyAction),
            (ref MultiPreconditions checks) =>
            {
                checks.True(balanceAfter >= 0, "balanceAfter >= 0");
                checks.False(string.IsNullOrEmpty(currency), "Currency can't be null or empty.");
                checks.False(string.IsNullOrEmpty(categoryAndFeaturePath), "Category can't be null or empty.");
                // Parsing starts only if nothing has failed so far, including Report's own checks
                // for disposal and start, because they share this one checks value.
                if (!checks.IsSuccessful)
                {
                    return;
                }

                if (!checks.False(path.StartsWith('@'), "Category should be set, even if there is an @feature name."))
                {
                    return;
                }

                // "shop/gems@sale" splits into "shop/gems" and "sale"; "a@b@c" gives three pieces
                // and is refused.
                var pieces = path.Split('@');
                if (!checks.True(pieces.Length <= 2, "Category can contain only at most one '@featureName'."))
                {
                    return;
                }

                genus = pieces.Length == 2 ? "@" + pieces[1] : null;
                var category = pieces[0];
                // A path of blanks passes the null-or-empty check above but is trimmed to nothing,
                // and is refused here.
                if (!checks.False(string.IsNullOrEmpty(category), "Non empty category should be provided.")
                    || !checks.False(category.Contains('\\', StringComparison.Ordinal), "Category should be using '/' and not '\\'."))
                {
                    return;
                }

                // Parameter turns a blank level into null, so "/gems" is refused for lack of a top
                // category, while "shop//gems" passes with a null phylum.
                levels = category.Split('/');
                if (!checks.True(Parameter(levels, 0) is not null, "Non empty top category should be provided."))
                {
                    return;
                }

                // The work reads paidAmountIfMixedSpend.Value for MixedSpend, so it must be
                // present there. Free and Paid must leave it out, as the kind alone settles the
                // split.
                if (gameEconomy == GameEconomy.MixedSpend)
                {
                    checks.True(paidAmountIfMixedSpend.HasValue, "paidAmountIfMixed should be set for GameEconomy.MixedSpend.");
                }
                else if (gameEconomy is GameEconomy.Paid or GameEconomy.Free)
                {
                    checks.False(paidAmountIfMixedSpend.HasValue, "paidAmountIfMixed can only be set for GameEconomy.MixedSpend.");
                }
            },
            () =>
            {
                // The first four levels are used; deeper ones reach only the sampler and the hook,
                // inside the whole path.
                var kingdom = Parameter(levels, 0);
                var phylum = Parameter(levels, 1);
                var clazz = Parameter(levels, 2);
                var family = Parameter(levels, 3);
                // The sign picks spend or credit, with zero counted as credit. A mixed spend of
                // -100 with a paid part of -30 leaves -70 as the free part.
                var (flow, paidPart, freePart) = gameEconomy switch
                {
                    GameEconomy.Free => (amount < 0 ? "free_spend" : "free_credit", 0d, amount),
                    GameEconomy.Paid => (amount < 0 ? "paid_spend" : "paid_credit", amount, 0d),
                    GameEconomy.MixedSpend => ("mixed_spend", paidAmountIfMixedSpend!.Value, amount - paidAmountIfMixedSpend.Value),
                    _ => (string.Empty, 0d, 0d),
                };
                if (sampler!.ShouldTrackGameEconomyAction(currency, path))
                {
                    // The classic call carries the amount as a whole 32-bit number; the typed event below keeps 64 bits.
                    Track!.LogEconomy((int)amount, currency, new Taxonomy(kingdom, phylum, clazz, family, genus), null, null, null, flow, paidPart, freePart, null, balanceAfter);
                    // The casts drop fractions and a missing paid part becomes 0. The first three
                    // levels travel as Action, SourceType and SourceId, so "shop/gems/pack" gives
                    // "shop", "gems" and "pack".
                    LogEvent(EconomyEvent(currency, gameEconomy, (long)amount, (long)balanceAfter, (long)(paidAmountIfMixedSpend ?? 0), kingdom, phylum, clazz).ToTrackEvent());
                }

                // Outside the sampler's test, so listeners also hear of actions that were not
                // tracked; they get the trimmed path.
                hooks!.RaiseGameEconomyAction(currency, path, gameEconomy, amount, balanceAfter, paidAmountIfMixedSpend);
            });
    }

    /// <summary>
    /// Works the starting balances back from the balance after the action, b, and the signed
    /// amount, a. A free spend of -50 that ends at 150 started at 200. A mixed spend with a = -100,
    /// p = -30 and b = 200 gives a free start of 270 and a paid start of 30, 300 in total.
    /// </summary>
    private static YelmTrackGameEconomy EconomyEvent(
        string? currency, GameEconomy gameEconomy, long a, long b, long p, string? action, string? sourceType, string? sourceId)
    {
        var (flow, freeStart, freeEnd, paidStart, paidEnd) = gameEconomy switch
        {
            GameEconomy.Free => (YelmTrackGameEconomy.ECurrencyFlow.Free, b - a, b, 0L, 0L),
            GameEconomy.Paid => (YelmTrackGameEconomy.ECurrencyFlow.Paid, 0L, 0L, b - a, b),
            GameEconomy.MixedSpend when p <= 0 => (YelmTrackGameEconomy.ECurrencyFlow.Mixed, b - a + p, b, -p, 0L),
            GameEconomy.MixedSpend => (YelmTrackGameEconomy.ECurrencyFlow.Mixed, b + a - p, b, 0L, 0L),
            _ => (YelmTrackGameEconomy.ECurrencyFlow.Free, 0L, 0L, 0L, 0L),
        };
        return new YelmTrackGameEconomy
        {
            Currency = currency,
            Amount = a,
            Action = action,
            SourceType = sourceType,
            SourceId = sourceId,
            CurrencyFlow = flow,
            GameCurrencyCategory = gameEconomy.ToString(),
            PaidAmountIfMixedSpend = p,
            AggregatePaidStartingBalance = paidStart,
            AggregatePaidEndingBalance = paidEnd,
            AggregateTotalStartingBalance = freeStart + paidStart,
            AggregateTotalEndingBalance = freeEnd + paidEnd,
        };
    }
}
