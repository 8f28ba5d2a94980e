namespace Quorvel.Metrics.Analytics;

/// <summary>The first-time-user experience was completed.</summary>
public sealed class FtueCompletedEventArgs : HooksBaseEventArgs
{
}
