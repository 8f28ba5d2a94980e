namespace Quorvel.Metrics.Analytics;

/// <summary>The service has stopped.</summary>
public sealed class AppShutdownEventArgs : HooksBaseEventArgs
{
}
