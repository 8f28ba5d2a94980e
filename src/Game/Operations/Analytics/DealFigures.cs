namespace Tavrin.Operations.Analytics;

/// <summary>
/// The deal a player is leaving, read before the new start is broadcast: once the start has run, the
/// board already holds the next deal and the daily flag may have changed.
/// </summary>
public readonly record struct DealFigures(bool Won, long? Seed, bool Daily);
