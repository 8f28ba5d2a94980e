namespace Quorvel.Metrics.Analytics;

/// <summary>The app came back from the background.</summary>
public sealed class AppResumedEventArgs : HooksBaseEventArgs
{
}
