/*
 * Holds Android's collapse key and writes it under "collapse_key", null included.
 */
namespace Quorvel.Drak.Services.Messaging;

/// <summary>Push options of Android.</summary>
public class PnOptionsAndroid
{
    public string? CollapseKey { get; set; }

    public Dictionary<string, object?> ToDictionary() => new() { ["collapse_key"] = CollapseKey };
}
