namespace Quorvel.Metrics.Analytics;

/// <summary>The app went to the background.</summary>
public sealed class AppPausedEventArgs : HooksBaseEventArgs
{
}
