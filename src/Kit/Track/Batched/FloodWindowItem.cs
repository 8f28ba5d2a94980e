namespace Quorvel.Drak.Services.Track;

/// <summary>Units recorded in a flood window at one time (UTC).</summary>
public readonly record struct FloodWindowItem(int Count, DateTime Timestamp);
