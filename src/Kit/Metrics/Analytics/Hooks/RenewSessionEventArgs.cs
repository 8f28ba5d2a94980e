namespace Quorvel.Metrics.Analytics;

/// <summary>A new session replaced the current one.</summary>
public sealed class RenewSessionEventArgs : HooksBaseEventArgs
{
    public RenewSessionEventArgs(bool isOffline)
    {
        IsOffline = isOffline;
    }

    public bool IsOffline { get; }
}
