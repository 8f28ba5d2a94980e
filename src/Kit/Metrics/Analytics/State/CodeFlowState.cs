namespace Quorvel.Metrics.Analytics;

/// <summary>How a code flow ended; a flow never ended is counted as missing.</summary>
public enum CodeFlowState
{
    Success = 0,
    Failure = 1,
    Missing = 2,
}
