namespace Quorvel.Metrics.Analytics;

/// <summary>The service has started.</summary>
public sealed class AppStartedEventArgs : HooksBaseEventArgs
{
}
