/*
 * Value keys that identify recorded events, code flows and code-flow outcomes, so that they can be
 * sorted and hashed. The event and flow keys hand their four parts to one shared comparison, which
 * keeps both in the same order. The outcome key compares its two parts itself.
 */
namespace Quorvel.Metrics.Analytics;

// Keys order by phase number, then user data, name and the event's or flow's own user data, the texts in
// the culture-aware order of the platform; equality is exact.
internal readonly record struct RecordedEventKey(GamePhase Phase, string UserData, string EventName, string EventUserData)
    : IComparable<RecordedEventKey>
{
    public int CompareTo(RecordedEventKey other) =>
        TelemetryOrder.Compare(Phase, UserData, EventName, EventUserData, other.Phase, other.UserData, other.EventName, other.EventUserData);

    /// <summary>
    /// Ordinal text hashes match the exact equality of the record, so equal keys hash alike. The
    /// texts must not be null, since the hash calls a method on each.
    /// </summary>
    public override int GetHashCode() =>
        Phase.GetHashCode() ^ UserData.GetHashCode(StringComparison.Ordinal) ^ EventName.GetHashCode(StringComparison.Ordinal)
        ^ EventUserData.GetHashCode(StringComparison.Ordinal);
}

internal readonly record struct CodeFlowKey(GamePhase Phase, string UserData, string CodeFlowName, string CodeFlowUserData)
    : IComparable<CodeFlowKey>
{
    public int CompareTo(CodeFlowKey other) =>
        TelemetryOrder.Compare(Phase, UserData, CodeFlowName, CodeFlowUserData, other.Phase, other.UserData, other.CodeFlowName, other.CodeFlowUserData);

    public override int GetHashCode() =>
        Phase.GetHashCode() ^ UserData.GetHashCode(StringComparison.Ordinal) ^ CodeFlowName.GetHashCode(StringComparison.Ordinal)
        ^ CodeFlowUserData.GetHashCode(StringComparison.Ordinal);
}

/// <summary>One outcome of a code flow: its state and info text; ordered by state, then info.</summary>
internal readonly record struct RecordKey(CodeFlowState State, string Info) : IComparable<RecordKey>
{
    public int CompareTo(RecordKey other)
    {
        // The info text decides only between equal states; a lower state sorts first even if its
        // info is "z" and the other's is "a".
        var byState = State.CompareTo(other.State);
        return byState != 0 ? byState : string.Compare(Info, other.Info, StringComparison.CurrentCulture);
    }

    public override int GetHashCode() => State.GetHashCode() ^ Info.GetHashCode(StringComparison.Ordinal);
}

internal static class TelemetryOrder
{
    public static int Compare(GamePhase phase, string userData, string name, string ownData, GamePhase otherPhase, string otherUserData, string otherName, string otherOwnData)
    {
        // The first part that differs decides and later parts are not compared: phase 1 with name
        // "z" sorts before phase 2 with name "a".
        var order = ((int)phase).CompareTo((int)otherPhase);
        if (order == 0)
        {
            order = string.Compare(userData, otherUserData, StringComparison.CurrentCulture);
        }

        if (order == 0)
        {
            order = string.Compare(name, otherName, StringComparison.CurrentCulture);
        }

        return order != 0 ? order : string.Compare(ownData, otherOwnData, StringComparison.CurrentCulture);
    }
}
