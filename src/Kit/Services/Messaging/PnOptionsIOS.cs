namespace Quorvel.Drak.Services.Messaging;

/// <summary>Push options of iOS; every key is always sent, a missing text as null.</summary>
public class PnOptionsIOS
{
    public string? ActionLocKey { get; set; }

    public int Badge { get; set; }

    public string? Category { get; set; }

    public bool Mutable { get; set; }

    public bool Silent { get; set; }

    public string? Sound { get; set; }

    public Dictionary<string, object?> ToDictionary() => new()
    {
        ["action_loc_key"] = ActionLocKey,
        ["badge"] = Badge,
        ["category"] = Category,
        ["mutable"] = Mutable,
        ["silent"] = Silent,
        ["sound"] = Sound,
    };
}
