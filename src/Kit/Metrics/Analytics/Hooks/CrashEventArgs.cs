/*
 * Hands the reported crash text to subscribers unchanged; a null text is accepted.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>A crash was reported.</summary>
public sealed class CrashEventArgs : HooksBaseEventArgs
{
    public CrashEventArgs(string? crashInfo)
    {
        CrashInfo = crashInfo;
    }

    public string? CrashInfo { get; }
}
