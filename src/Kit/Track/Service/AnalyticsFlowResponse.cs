/*
 * Pairs a flow name with a sandbox flag and compares the two by value. Equality, hash code and
 * text all read the same two properties. Both can be set at any time, so an instance must not
 * change while it is a key in a hash-based collection.
 */
using System.Numerics;
using System.Text;

namespace Quorvel.Drak.Services.Track;

/// <summary>The analytics flow as a value: equal flows and flags make equal responses.</summary>
public sealed class AnalyticsFlowResponse : IEquatable<AnalyticsFlowResponse>
{
    public string? AnalyticsFlow { get; set; }

    public bool IsSandbox { get; set; }

    public bool Equals(AnalyticsFlowResponse? other) =>
        other is not null
        && string.Equals(AnalyticsFlow, other.AnalyticsFlow, StringComparison.Ordinal)
        && IsSandbox == other.IsSandbox;

    public override bool Equals(object? obj) => obj is AnalyticsFlowResponse other && Equals(other);

    // Combined the way a taxonomy combines its levels.
    public override int GetHashCode()
    {
        // Hashes ordinally to match the ordinal comparison in Equals; a null flow counts as 0.
        var flow = AnalyticsFlow is null ? 0 : (int)BitOperations.RotateLeft((uint)StringComparer.Ordinal.GetHashCode(AnalyticsFlow), 2);
        return flow ^ (int)BitOperations.RotateLeft((uint)IsSandbox.GetHashCode(), 2);
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        if (AnalyticsFlow is not null)
        {
            text.Append("AnalyticsFlow = ").Append(AnalyticsFlow);
        }

        // The separator appears only after a flow: "a" gives "AnalyticsFlow = a, IsSandbox =
        // False", and null gives "IsSandbox = False".
        if (text.Length > 0)
        {
            text.Append(", ");
        }

        return text.Append("IsSandbox = ").Append(IsSandbox ? "True" : "False").ToString();
    }
}
