namespace Quorvel.Metrics.Analytics;

/// <summary>Which kind of currency a game-economy action moves.</summary>
public enum GameEconomy
{
    Free = 0,
    Paid = 1,
    MixedSpend = 2,
}
