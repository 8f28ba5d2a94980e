namespace Quorvel.Metrics.Analytics;

/// <summary>A code flow never ended and was counted as missing.</summary>
public sealed class MissingCodeFlowEventArgs : CodeFlowEventArgs
{
    public MissingCodeFlowEventArgs(GamePhase gamePhase, string? userData, string? codeFlowName, string? codeFlowUserData)
        : base(gamePhase, userData, codeFlowName, codeFlowUserData, CodeFlowState.Missing, null)
    {
    }
}
