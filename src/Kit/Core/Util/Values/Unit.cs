/*
 * Treats all instances as equal, so the operators, comparisons and hash code return constants that
 * agree with one another.
 */
namespace Quorvel.Core.Util;

/// <summary>The type with a single value, for generic slots that need a type but carry nothing.</summary>
public readonly struct Unit : IEquatable<Unit>, IComparable, IComparable<Unit>
{
    public static bool operator ==(Unit left, Unit right) => true;

    public static bool operator !=(Unit left, Unit right) => false;

    public static bool operator <(Unit left, Unit right) => false;

    public static bool operator >(Unit left, Unit right) => false;

    public static bool operator <=(Unit left, Unit right) => true;

    public static bool operator >=(Unit left, Unit right) => true;

    public bool Equals(Unit other) => true;

    public override bool Equals(object? obj) => obj is Unit;

    public int CompareTo(Unit other) => 0;

    /// <summary>
    /// Null sorts before a unit, following the usual IComparable convention, and a foreign type
    /// throws instead of being ordered.
    /// </summary>
    public int CompareTo(object? other) => other switch
    {
        null => 1,
        Unit => 0,
        _ => throw new ArgumentException("Argument other must be a Unit", nameof(other)),
    };

    /// <summary>
    /// Equal values must share a hash code, so one constant serves them all.
    /// </summary>
    public override int GetHashCode() => 0;

    public override string ToString() => "()";
}
