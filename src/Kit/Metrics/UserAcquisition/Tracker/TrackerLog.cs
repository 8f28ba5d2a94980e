namespace Quorvel.Metrics.UserAcquisition;

/// <summary>Names the log source of install attribution.</summary>
public sealed class TrackerLog
{
}
