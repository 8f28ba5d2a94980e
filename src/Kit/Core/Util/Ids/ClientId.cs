/*
 * Pairs an integer code with a display name and offers a fixed set of predefined values. Equality,
 * ordering, hashing and the conversion to int read the code alone, so two values with the same
 * code are equal whatever their names. The constructor is public and keeps no registry, so other
 * codes can be made freely.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

/// <summary>The client-platform id the maker's services use on the wire; compared by its code only.</summary>
public readonly struct ClientId : IEquatable<ClientId>, IComparable<ClientId>
{
    /// <summary>
    /// Code -1 keeps this value apart from default(ClientId), whose code is 0; the two are not
    /// equal.
    /// </summary>
    public static readonly ClientId Unknown = new(-1, "Unknown");
    public static readonly ClientId Web = new(1, "Web");
    public static readonly ClientId iPhone = new(2, "iPhone");
    public static readonly ClientId iPad = new(25, "iPad");
    public static readonly ClientId AndroidPhone = new(3, "AndroidPhone");
    public static readonly ClientId AndroidTablet = new(13, "AndroidTablet");
    public static readonly ClientId Kindle = new(24, "Kindle");
    public static readonly ClientId PC = new(273, "PC");
    public static readonly ClientId MAC = new(274, "MAC");
    public static readonly ClientId ArmMAC = new(275, "ArmMAC");
    public static readonly ClientId WP8 = new(26, "WP8");
    public static readonly ClientId Metro = new(27, "Metro");
    public static readonly ClientId WebGLFacebook = new(438, "WebGLFacebook");
    public static readonly ClientId DotNetCore = new(348, "DotNetCore");

    private readonly int _value;
    private readonly string _name;

    /// <summary>
    /// A null or empty name is replaced by one built from the code, so new ClientId(7, null) prints
    /// as "Unknown (7)".
    /// </summary>
    public ClientId(int value, string? name)
    {
        _value = value;
        _name = Preconditions.NotNullOrEmpty(name, "name")
            ? name!
            : string.Format(CultureInfo.InvariantCulture, "Unknown ({0})", value);
    }

    public static bool operator ==(ClientId left, ClientId right) => left.Equals(right);

    public static bool operator !=(ClientId left, ClientId right) => !left.Equals(right);

    /// <summary>
    /// Order follows the numeric codes and not the declaration order: AndroidTablet (13) sorts
    /// before iPad (25).
    /// </summary>
    public static bool operator <(ClientId left, ClientId right) => left._value < right._value;

    public static bool operator >(ClientId left, ClientId right) => left._value > right._value;

    public static bool operator <=(ClientId left, ClientId right) => left._value <= right._value;

    public static bool operator >=(ClientId left, ClientId right) => left._value >= right._value;

    public static implicit operator int(ClientId clientId) => clientId._value;

    public bool Equals(ClientId other) => _value == other._value;

    public override bool Equals(object? obj) => obj is ClientId other && Equals(other);

    public int CompareTo(ClientId other) => _value.CompareTo(other._value);

    public override int GetHashCode() => _value;

    /// <summary>
    /// A default struct value skips the constructor and leaves the name null, which prints as empty
    /// text.
    /// </summary>
    public override string ToString() => _name ?? string.Empty;
}
