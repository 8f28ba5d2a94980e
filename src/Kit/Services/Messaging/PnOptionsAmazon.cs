namespace Quorvel.Drak.Services.Messaging;

/// <summary>Push options of the Amazon store.</summary>
public class PnOptionsAmazon
{
    public string? ConsolidationKey { get; set; }

    public Dictionary<string, object?> ToDictionary() => new() { ["consolidation_key"] = ConsolidationKey };
}
