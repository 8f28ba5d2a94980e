/*
 * Holds a player number that is checked once, at construction, so equality, ordering and hashing
 * can rely on Value alone. Both constructors store 0 when a check returns false, and default(Pid)
 * holds 0 as well, so invalid ids are equal to each other and sort before valid ones.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

/// <summary>A player id: a positive 64-bit number, 0 meaning invalid, written as invariant decimal text.</summary>
public readonly struct Pid : IEquatable<Pid>, IComparable<Pid>
{
    public Pid(long value)
    {
        Value = Preconditions.True(value > 0, "pid > 0") ? value : 0;
    }

    public Pid(string? text)
    {
        // Two checks in turn: "abc" stops here as unparsable, while "0" parses and is turned down
        // by the range check below. Both end as 0; "42" gives 42.
        if (!Preconditions.True(StringUtil.TryParseInvariant(text, out long parsed), "unable to parse '{0}' as long", text))
        {
            Value = 0;
            return;
        }

        Value = Preconditions.True(parsed > 0, "pid > 0") ? parsed : 0;
    }

    public long Value { get; }

    public static bool operator ==(Pid left, Pid right) => left.Value == right.Value;

    public static bool operator !=(Pid left, Pid right) => left.Value != right.Value;

    public static bool operator <(Pid left, Pid right) => left.Value < right.Value;

    public static bool operator >(Pid left, Pid right) => left.Value > right.Value;

    public static bool operator <=(Pid left, Pid right) => left.Value <= right.Value;

    public static bool operator >=(Pid left, Pid right) => left.Value >= right.Value;

    public bool Equals(Pid other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is Pid other && Equals(other);

    public override int GetHashCode() => Value.GetHashCode();

    public int CompareTo(Pid other) => Value.CompareTo(other.Value);

    /// <summary>The player-account id of the same number: a signed-in account's two ids are equal.</summary>
    public static Pid FromYelmid(Yelmid yelmid) => yelmid.Value > 0 ? new(yelmid.Value) : default;

    /// <summary>
    /// An invalid id maps straight to default, so the constructor's check is not tripped a second
    /// time for the same bad value.
    /// </summary>
    public Yelmid ToYelmid() => Value > 0 ? new(Value) : default;

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}
