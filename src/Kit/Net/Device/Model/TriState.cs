namespace Quorvel.Core.Platform;

/// <summary>A yes or no the device may not know; the text of Unknown is the device values' unknown text.</summary>
public enum TriState
{
    False = 0,
    True = 1,
    Unknown = 2,
}
