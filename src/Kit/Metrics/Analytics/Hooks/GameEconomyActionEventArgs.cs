/*
 * Carries one economy movement to subscribers as read-only values, with no check that the amount
 * and the balance after it agree.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>A game-economy action was reported.</summary>
public sealed class GameEconomyActionEventArgs : HooksBaseEventArgs
{
    public GameEconomyActionEventArgs(string? currency, string? categoryAndFeaturePath, GameEconomy gameEconomy, double amount, double balanceAfter, double? paidAmountIfMixedSpend)
    {
        Currency = currency;
        CategoryAndFeaturePath = categoryAndFeaturePath;
        GameEconomy = gameEconomy;
        Amount = amount;
        BalanceAfter = balanceAfter;
        PaidAmountIfMixedSpend = paidAmountIfMixedSpend;
    }

    public string? Currency { get; }

    public string? CategoryAndFeaturePath { get; }

    public GameEconomy GameEconomy { get; }

    public double Amount { get; }

    public double BalanceAfter { get; }

    /// <summary>
    /// Nullable so that a payment part that was not given stays distinct from a part of 0.
    /// </summary>
    public double? PaidAmountIfMixedSpend { get; }
}
