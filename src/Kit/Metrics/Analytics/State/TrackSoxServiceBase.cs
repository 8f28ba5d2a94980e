namespace Quorvel.Metrics.Analytics;

/// <summary>Kept for packages written against it; it has no members.</summary>
public abstract class TrackSoxServiceBase
{
}
