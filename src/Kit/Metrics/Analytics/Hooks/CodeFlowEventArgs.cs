/*
 * Carries the outcome of one code flow from RaiseCodeFlow to the subscribers of the CodeFlow
 * event.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>A code flow of the telemetry ended.</summary>
public class CodeFlowEventArgs : HooksBaseEventArgs
{
    /// <summary>
    /// Stores the arguments unchecked, so null strings stay null. The properties have no setters,
    /// so a handler cannot replace a value before the next handler reads it.
    /// </summary>
    public CodeFlowEventArgs(GamePhase gamePhase, string? userData, string? codeFlowName, string? codeFlowUserData, CodeFlowState state, string? codeFlowInfo)
    {
        GamePhase = gamePhase;
        UserData = userData;
        CodeFlowName = codeFlowName;
        CodeFlowUserData = codeFlowUserData;
        State = state;
        CodeFlowInfo = codeFlowInfo;
    }

    public GamePhase GamePhase { get; }

    public string? UserData { get; }

    public string? CodeFlowName { get; }

    public string? CodeFlowUserData { get; }

    public CodeFlowState State { get; }

    public string? CodeFlowInfo { get; }
}
