/*
 * Carries one purchase to subscribers as read-only values: the transaction, the price paid and the
 * game currency received.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>A purchase was reported.</summary>
public sealed class SuccessfulPurchaseEventArgs : HooksBaseEventArgs
{
    public SuccessfulPurchaseEventArgs(TransactionInfo? transactionInfo, string? localCurrency, double priceInLocalCurrency, string? gameCurrency, double amountOfGameCurrencyPurchased, double priceInUSD)
    {
        TransactionInfo = transactionInfo;
        LocalCurrency = localCurrency;
        PriceInLocalCurrency = priceInLocalCurrency;
        GameCurrency = gameCurrency;
        AmountOfGameCurrencyPurchased = amountOfGameCurrencyPurchased;
        PriceInUSD = priceInUSD;
    }

    public TransactionInfo? TransactionInfo { get; }

    public string? LocalCurrency { get; }

    /// <summary>
    /// The local price and the USD price arrive as separate arguments; nothing here converts one
    /// into the other, so the caller must keep them consistent.
    /// </summary>
    public double PriceInLocalCurrency { get; }

    public string? GameCurrency { get; }

    public double AmountOfGameCurrencyPurchased { get; }

    public double PriceInUSD { get; }
}
