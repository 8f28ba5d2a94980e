namespace Quorvel.Metrics.UserAcquisition;

/// <summary>One event a strategy keeps until its session starts; the name is already the back end's.</summary>
public sealed class UAEventParams
{
    public readonly string eventName;
    public readonly string? currencyCode;
    public readonly double revenue;
    public readonly TransactionInfo? transactionInfo;
    public readonly IEnumerable<KeyValuePair<string, string?>>? parameters;

    public UAEventParams(
        string eventName, string? currencyCode, double revenue, TransactionInfo? transactionInfo, IEnumerable<KeyValuePair<string, string?>>? parameters)
    {
        this.eventName = eventName;
        this.currencyCode = currencyCode;
        this.revenue = revenue;
        this.transactionInfo = transactionInfo;
        this.parameters = parameters;
    }
}
