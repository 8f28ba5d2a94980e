using System.Collections.Concurrent;
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

/// <summary>
/// The social-network id the maker's services use on the wire. Equality, ordering and hashing use the code;
/// the name is only its text. The first name seen for a code stays for the life of the process.
/// </summary>
public readonly struct Snid : IEquatable<Snid>, IComparable<Snid>
{
    private const string InvalidName = "InvalidSnidName";

    // Declared before the predefined values so it exists when they register themselves.
    private static readonly ConcurrentDictionary<int, string> _namesDict = new();

    public static readonly Snid Facebook = new(1, "Facebook");
    public static readonly Snid Twitter = new(13, "Twitter");
    public static readonly Snid Quorvel = new(18, "Quorvel");
    public static readonly Snid Email = new(19, "Email");
    public static readonly Snid GooglePlus = new(21, "GooglePlus");
    public static readonly Snid GoogleGames = new(39, "GoogleGames");
    public static readonly Snid Anonymous = new(24, "Anonymous");
    public static readonly Snid WindowsPhone = new(33, "WindowsPhone");
    public static readonly Snid AppleGameCenter = new(36, "AppleGameCenter");
    public static readonly Snid Steam = new(37, "Steam");
    public static readonly Snid AmazonGameCircle = new(38, "AmazonGameCircle");
    public static readonly Snid EmailLogin = new(40, "EmailLogin");
    public static readonly Snid QuorvelLogin = EmailLogin;
    public static readonly Snid YelmisGameAccount = new(47, "YelmisGameAccount");
    public static readonly Snid QuorvelTurkey = new(48, "QuorvelTurkey");
    public static readonly Snid YelmisUserAccount = new(51, "YelmisUserAccount");
    public static readonly Snid SignInWithApple = new(54, "SignInWithApple");
    public static readonly Snid Line = new(56, "Line");
    public static readonly Snid SignInWithGoogle = new(65, "SignInWithGoogle");

    private readonly int _value;
    private readonly string _name;

    private Snid(int value, string name)
    {
        _value = value;
        _name = name;
        _namesDict.TryAdd(value, name);
    }

    public static bool operator ==(Snid left, Snid right) => left.Equals(right);

    public static bool operator !=(Snid left, Snid right) => !left.Equals(right);

    public static bool operator <(Snid left, Snid right) => left._value < right._value;

    public static bool operator >(Snid left, Snid right) => left._value > right._value;

    public static bool operator <=(Snid left, Snid right) => left._value <= right._value;

    public static bool operator >=(Snid left, Snid right) => left._value >= right._value;

    public static explicit operator int(Snid snid) => snid._value;

    /// <summary>
    /// The id for a code: a known code keeps its registered name; a new code registers the given one,
    /// or "InvalidSnidName" when none is given. Readers of stored records pass an empty name.
    /// </summary>
    public static Snid GetOrCreateSnid(int value, string? name)
    {
        if (_namesDict.TryGetValue(value, out var registered))
        {
            name = registered;
        }

        if (!Preconditions.NotNullOrEmpty(name, "Null or Empty name argument when trying to create new Snid"))
        {
            name = InvalidName;
        }

        return new Snid(value, name!);
    }

    public bool Equals(Snid other) => _value == other._value;

    public override bool Equals(object? obj) => obj is Snid other && Equals(other);

    public int CompareTo(Snid other) => _value.CompareTo(other._value);

    public override int GetHashCode() => _value;

    public override string ToString() => _name ?? string.Empty;
}
