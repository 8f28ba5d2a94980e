/*
 * Wraps a network user id whose text is checked at construction and compared ordinally, so case
 * and culture matter to neither more nor less than the exact characters. A rejected text becomes
 * null, the same state as default(Snuid).
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Drak.Services.Common;

/// <summary>A social-network user id: a text, unset (null) when empty or one of the reserved "0" and "1".</summary>
public readonly struct Snuid : IEquatable<Snuid>, IComparable<Snuid>
{
    private const string NotSet = "not set";

    public Snuid(string? text)
    {
        // The checks share one accumulator, and any failure among them leaves the id unset.
        var checks = default(MultiPreconditions);
        checks.NotNullOrEmpty(text);
        checks.False(text == "0", "'0' is invalid Snuid");
        checks.False(text == "1", "'1' is invalid Snuid");
        Value = checks.IsSuccessful ? text : null;
    }

    /// <summary>The id's text; null when unset.</summary>
    public string? Value { get; }

    public bool IsSet => Value is not null;

    public static bool operator ==(Snuid left, Snuid right) => left.Equals(right);

    public static bool operator !=(Snuid left, Snuid right) => !left.Equals(right);

    public static bool operator <(Snuid left, Snuid right) => left.CompareTo(right) < 0;

    public static bool operator >(Snuid left, Snuid right) => left.CompareTo(right) > 0;

    public static bool operator <=(Snuid left, Snuid right) => left.CompareTo(right) <= 0;

    public static bool operator >=(Snuid left, Snuid right) => left.CompareTo(right) >= 0;

    public bool Equals(Snuid other) => string.Equals(Value, other.Value, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is Snuid other && Equals(other);

    /// <summary>
    /// The string comparer throws on null, so unset ids get a fixed hash, in line with their being
    /// equal.
    /// </summary>
    public override int GetHashCode() => Value is null ? 0 : StringComparer.Ordinal.GetHashCode(Value);

    /// <summary>
    /// Unset ids sort first. The order is by character, not by number: "10" comes before "9".
    /// </summary>
    public int CompareTo(Snuid other) => string.CompareOrdinal(Value, other.Value);

    public override string ToString() => Value ?? NotSet;
}
