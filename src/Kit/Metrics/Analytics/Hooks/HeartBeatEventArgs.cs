namespace Quorvel.Metrics.Analytics;

/// <summary>One tick of the service's heartbeat.</summary>
public sealed class HeartBeatEventArgs : HooksBaseEventArgs
{
}
