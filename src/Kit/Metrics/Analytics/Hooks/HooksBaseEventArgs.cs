namespace Quorvel.Metrics.Analytics;

/// <summary>The base of every argument record of the analytics hooks.</summary>
public class HooksBaseEventArgs : EventArgs
{
}
