/*
 * Holds an account number with the same rules as Pid but as a separate type, so the compiler stops
 * one being passed for the other; crossing over takes Pid's explicit conversions.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

/// <summary>A player-account id: a positive 64-bit number, 0 meaning invalid, written as invariant decimal text.</summary>
public readonly struct Yelmid : IEquatable<Yelmid>, IComparable<Yelmid>
{
    /// <summary>
    /// A value such as -3 is stored as 0 when the check returns false, so Value is never negative.
    /// </summary>
    public Yelmid(long value)
    {
        Value = Preconditions.True(value > 0, "yelmid > 0") ? value : 0;
    }

    /// <summary>
    /// Null or unreadable text fails the parse and leaves 0; a number that parses must still pass
    /// the range check at the end.
    /// </summary>
    public Yelmid(string? text)
    {
        if (!Preconditions.True(StringUtil.TryParseInvariant(text, out long parsed), "unable to parse '{0}' as long", text))
        {
            Value = 0;
            return;
        }

        Value = Preconditions.True(parsed > 0, "yelmid > 0") ? parsed : 0;
    }

    public long Value { get; }

    public static bool operator ==(Yelmid left, Yelmid right) => left.Value == right.Value;

    public static bool operator !=(Yelmid left, Yelmid right) => left.Value != right.Value;

    public static bool operator <(Yelmid left, Yelmid right) => left.Value < right.Value;

    public static bool operator >(Yelmid left, Yelmid right) => left.Value > right.Value;

    public static bool operator <=(Yelmid left, Yelmid right) => left.Value <= right.Value;

    public static bool operator >=(Yelmid left, Yelmid right) => left.Value >= right.Value;

    public bool Equals(Yelmid other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is Yelmid other && Equals(other);

    public override int GetHashCode() => Value.GetHashCode();

    /// <summary>
    /// Numeric order, so 9 comes before 10, unlike the text order of Snuid.
    /// </summary>
    public int CompareTo(Yelmid other) => Value.CompareTo(other.Value);

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}
