namespace Quorvel.Metrics.Analytics;

/// <summary>The app stopped being interactive.</summary>
public sealed class StopInteractiveEventArgs : HooksBaseEventArgs
{
}
